using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletch.Tools.Scenarios;

/// <summary>
/// A pile of 200 awake boxes and circles on a ground, built once through our 2D physics layer and once directly in
/// Aether with the same shapes, friction and damping. With listeners, every body of our pile carries a component that
/// hears each contact stay, and the raw pile walks Aether's touching contacts after each step and counts them per
/// body, which is what a hand-written listener over Aether would do. `fletch bench` and PhysicsBenchmarks both step it.
/// </summary>
internal static class PhysicsPile
{
    public const int BodyCount = 200;
    public const float Step = 0.02f;

    /// <summary>Our colliders' default friction, so both piles settle alike.</summary>
    private const float Friction = 0.4f;

    /// <summary>Steps that settle a fresh pile.</summary>
    public const int SettleSteps = 300;

    /// <summary>A new runtime with the pile in our layer; returns its physics world.</summary>
    public static PhysicsWorld2D BuildOurs(bool listeners)
    {
        EngineRuntime.Create();
        PhysicsWorld2D world = EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld2D(new PhysicsLayerSettings()));
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 1f);
        for (int i = 0; i < BodyCount; i++)
        {
            var body = new SceneObject("body" + i);
            body.Transform.Position = new Vector3(PlaceOf(i), 0f);
            body.AddComponent<Rigidbody2D>().SleepingAllowed = false;
            if (i % 2 == 0)
            {
                body.AddComponent<BoxCollider2D>();
            }
            else
            {
                body.AddComponent<CircleCollider2D>();
            }

            if (listeners)
            {
                body.AddComponent<ContactStayCounter>();
            }
        }

        return world;
    }

    /// <summary>The same pile directly in Aether.</summary>
    public static RawPile BuildRaw(bool listeners)
    {
        var world = new World(new AVector2(0f, -9.81f));
        Body ground = world.CreateBody(new AVector2(0f, -0.5f), 0f, BodyType.Static);
        ground.CreateRectangle(60f, 1f, 1f, AVector2.Zero).Friction = Friction;
        for (int i = 0; i < BodyCount; i++)
        {
            Vector2 place = PlaceOf(i);
            Body body = world.CreateBody(new AVector2(place.X, place.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.AngularDamping = 0.05f;
            body.Tag = new int[1];
            Fixture fixture = i % 2 == 0 ? body.CreateRectangle(1f, 1f, 1f, AVector2.Zero) : body.CreateCircle(0.5f, 1f / (MathF.PI * 0.25f));
            fixture.Friction = Friction;
        }

        return new RawPile(world, listeners);
    }

    private static Vector2 PlaceOf(int index) => new(((index % 20) * 1.1f) - 11f, 0.6f + ((index / 20) * 1.05f));

    /// <summary>The raw Aether pile and its hand-written contact counting.</summary>
    public sealed class RawPile(World world, bool listeners)
    {
        public World World { get; } = world;

        public void Step()
        {
            World.Step(PhysicsPile.Step);
            if (!listeners)
            {
                return;
            }

            for (Contact? contact = World.ContactList.Next; contact is not null && contact != World.ContactList; contact = contact.Next)
            {
                if (contact.IsTouching && contact.Enabled)
                {
                    Count(contact.FixtureA.Body);
                    Count(contact.FixtureB.Body);
                }
            }
        }

        private static void Count(Body body)
        {
            if (body.Tag is int[] counter)
            {
                counter[0]++;
            }
        }
    }

    /// <summary>Hears every contact stay of its body.</summary>
    public sealed class ContactStayCounter : Component
    {
        public int Contacts { get; private set; }

        protected override void OnContactStay2D(Collision2D collision) => Contacts++;
    }
}
