/*
 * Builds a physics playground in code: ground, a pyramid of crates, a crate on a rope and an
 * animated figure that can turn into a ragdoll. Build hands the rope, ragdoll, animation and the
 * crates' start positions to a SandboxController on the root object. From then on the controller
 * acts each frame: a click is turned into a world point and tried first on the rope, then on the
 * figure, and R restores the state Build set up.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Ropes;
using Fletch.Engine.Scenes;
using Fletch.Engine.Skeletal;
using static Fletch.Samples.SampleObjects;

namespace Fletch.Samples;

/// <summary>
/// The physics sandbox: a stack of crates on the ground, a crate hanging from a rope and a skeletal figure.
/// Click the figure and it falls as a ragdoll; click a rope link and the rope is cut; R puts everything back.
/// </summary>
internal sealed class SandboxScene : ISampleScene
{
    private static readonly Color s_sky = new(0.62f, 0.8f, 0.93f);
    private static readonly Color s_ink = new(0.12f, 0.14f, 0.2f);
    private static readonly Color s_wood = new(0.78f, 0.55f, 0.3f);

    public string Name => "sandbox";

    public string Description => "Physics sandbox: stacked crates, a rope with a crate (click to cut) and a ragdoll (click to knock over); R resets.";

    public void Build(Scene scene)
    {
        MainCamera(8f, s_sky);

        var root = new SceneObject("Sandbox");
        // Centred at y -7 and one unit high, so its top is at -6.5, the height at which the crates
        // and the figure are placed.
        var ground = Child(root, "Ground", new Vector3(0f, -7f, 0f));
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(18f, 1f);
        Draw(ground, SampleShapes.Box("ground", new Vector2(1800f, 100f), new Color(0.36f, 0.62f, 0.3f), s_ink, 6f));

        // Start positions are kept for ResetAll. They are local to the root, which stays at the
        // origin, so they can be written back as world positions.
        var crates = new List<(Rigidbody2D Body, Vector2 Start)>();
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3 - row; column++)
            {
                // Rows hold 3, 2 and 1 crates. Columns are 1.02 apart, leaving a gap of 0.02
                // between unit crates, and each row shifts by half of that: row 0 starts at x
                // -3.6, row 1 at -3.09. Row 0 sits at y -6, so its lower edge touches the ground's
                // top at -6.5.
                var position = new Vector2(-3.6f + (column * 1.02f) + (row * 0.51f), -6f + (row * 1.0f));
                crates.Add((Crate(root, $"Crate {row}-{column}", position, 1f), position));
            }
        }

        var hook = Child(root, "Rope Hook", new Vector3(2.8f, 6.5f, 0f));
        Draw(hook, SampleShapes.Disc("hook", 15f, s_ink, s_ink, 2f), sortingOrder: 2);
        // Not added to the crates list, so the loop in ResetAll does not move it.
        var load = Crate(root, "Hanging Crate", new Vector2(2.8f, 1.5f), 1.2f);
        var ropeObject = Child(root, "Rope", Vector3.Zero);
        var rope = ropeObject.AddComponent<Rope2D>();
        rope.StartAnchor = hook.Transform;
        rope.Load = load;
        // Half of the crate's 1.2 size, which puts the anchor at the middle of its top edge.
        rope.LoadAnchor = new Vector2(0f, 0.6f);
        rope.LinkCount = 14;
        rope.Width = 0.1f;
        // The rope is built by hand on the next line, once its anchors, link count and width are
        // set; building at start is turned off so that it is not built a second time.
        rope.BuildOnStart = false;
        rope.Build();

        var figure = Child(root, "Figure", new Vector3(0.3f, -6.5f, 0f));
        figure.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/test-figure";
        animation.InitialSkinName = "red";
        animation.AnimationName = "idle";
        figure.AddComponent<SkeletonRenderer>().SortingOrder = 1;
        var ragdoll = figure.AddComponent<SkeletonRagdoll2D>();
        ragdoll.Thickness = 0.2f;
        ragdoll.RotationLimit = 50f;
        ragdoll.BoneLayer = 16;

        var brokenRopes = Child(root, "BrokenRopeHolder", Vector3.Zero);
        var controller = root.AddComponent<SandboxController>();
        controller.Rope = rope;
        controller.BrokenRopeHolder = brokenRopes.Transform;
        controller.Ragdoll = ragdoll;
        controller.Animation = animation;
        controller.Crates = crates;
    }

    /// <summary>
    /// Size is in world units and serves both the collider and the sprite: 1.2 gives a 1.2 unit box
    /// and a 120 pixel picture.
    /// </summary>
    private static Rigidbody2D Crate(SceneObject root, string name, Vector2 position, float size)
    {
        var crate = Child(root, name, new Vector3(position, 0f));
        crate.Tag = "Obstacle";
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        Draw(crate, SampleShapes.Box(name, new Vector2(size * 100f, size * 100f), s_wood, s_ink, 5f, 8f));
        return body;
    }

    /// <summary>Turns clicks into a falling figure or a cut rope, and R into a fresh start.</summary>
    public sealed class SandboxController : Component
    {
        /// <summary>
        /// Reused for each click. It holds eight colliders, so a click considers at most that many.
        /// </summary>
        private readonly Collider2D[] _hits = new Collider2D[8];

        public Rope2D? Rope { get; set; }

        public Transform? BrokenRopeHolder { get; set; }

        public SkeletonRagdoll2D? Ragdoll { get; set; }

        public SkeletonAnimation? Animation { get; set; }

        public IReadOnlyList<(Rigidbody2D Body, Vector2 Start)> Crates { get; set; } = [];

        protected override void OnFrame()
        {
            if (GameInput.GetKeyDown(Key.R))
            {
                ResetAll();
            }

            // The reset above runs first, so a press in the same frame as R acts on the restored
            // scene.
            if (!GameInput.PointerPressed || Camera.Main is not { } camera)
            {
                return;
            }

            var world = camera.ScreenToWorldPoint(new Vector3(GameInput.PointerPosition, 0f));
            Click(new Vector2(world.X, world.Y));
        }

        /// <summary>What a click at a world point does.</summary>
        public void Click(Vector2 point)
        {
            var count = Physics2D.OverlapCircleAll(point, 0.3f, _hits);
            for (var i = 0; i < count; i++)
            {
                // Hits on other colliders are passed over. A successful cut ends the click, so one
                // click never both cuts the rope and knocks the figure over; a failed cut goes on
                // to the next hit.
                if (_hits[i].CompareTag(Rope2D.LinkTag) && Rope is not null)
                {
                    var index = IndexOfLink(_hits[i]);
                    if (index >= 0 && Rope.Cut(index, BrokenRopeHolder))
                    {
                        return;
                    }
                }
            }

            if (Ragdoll is not null && Animation?.Skeleton?.FindBone("hip") is { } hip)
            {
                var hipWorld = Animation.GetBoneWorldPosition(hip);
                // The figure is hit by distance to its hip, not by collider: closer than 2 units
                // counts. The shove depends on Apply returning true.
                if (Vector2.Distance(point, new Vector2(hipWorld.X, hipWorld.Y)) < 2f && Ragdoll.Apply())
                {
                    // A shove at chest height, away from the click.
                    var chest = Ragdoll.GetRigidbody("torso") ?? Ragdoll.RootRigidbody;
                    // A click left of the hip pushes right (+6), otherwise left (-6), with a small
                    // lift of 1.
                    chest?.AddForce(new Vector2(point.X < hipWorld.X ? 6f : -6f, 1f), ForceMode2D.Impulse);
                }
            }
        }

        public void ResetAll()
        {
            // The ragdoll goes before the pose is reset, so the setup pose is given to a skeleton
            // that is back under animation.
            Ragdoll?.Remove();
            if (Animation?.Skeleton is { } skeleton)
            {
                skeleton.SetBonesToSetupPose();
            }

            Rope?.Rebuild();
            foreach (var (body, start) in Crates)
            {
                body.Position = start;
                body.Rotation = 0f;
                // Without clearing both velocities, a crate caught in mid-fall would keep moving
                // from its start position.
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }
        }

        /// <summary>
        /// Compares scene objects because the collider and the link's body are different components
        /// of the same object. Returns -1 when no link matches. Rope must not be null here; Click
        /// checks it first.
        /// </summary>
        private int IndexOfLink(Collider2D collider)
        {
            var bodies = Rope!.LinkBodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                if (ReferenceEquals(bodies[i].SceneObject, collider.SceneObject))
                {
                    return i;
                }
            }

            return -1;
        }
    }
}
