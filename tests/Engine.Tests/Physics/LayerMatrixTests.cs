/*
 * Checks which layer pairs may collide, both in settings loaded from the project's layer file or
 * inline JSON and in running scenes. The constants repeat layer numbers the file must give, so
 * changing them there fails here. Scene tests edit the matrix or a crate's layer, step, then look
 * at its position or the trigger journal.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    private const int Car = 9;
    private const int Ragdoll = 16;
    private const int NoCollision = 19;

    public LayerMatrixTests() => PhysicsScene.Create();

    [Fact]
    public void The_project_file_names_the_game_layers_and_keeps_no_collision_apart_from_everything()
    {
        var settings = PhysicsLayerSettings.Load(Path.Combine(RepositoryFolders.Content, PhysicsLayerSettings.ContentRelativePath));
        Assert.Equal(Car, settings.NameToLayer("Car"));
        Assert.Equal(Ragdoll, settings.NameToLayer("Ragdoll"));
        Assert.Equal(NoCollision, settings.NameToLayer("NoCollision"));
        for (var layer = 0; layer < 32; layer++)
        {
            Assert.False(settings.ShouldCollide(NoCollision, layer));
            Assert.False(settings.ShouldCollide(layer, NoCollision));
        }

        Assert.True(settings.ShouldCollide(Car, 0));
        Assert.True(settings.ShouldCollide(Car, Car));
    }

    [Fact]
    public void A_world_reads_the_layer_file_of_the_runtime_content_folder()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        Assert.Equal(Car, LayerMask.NameToLayer("Car"));
        Assert.True(Physics2D.GetIgnoreLayerCollision(NoCollision, 0));
        // Each known name sets one bit: 1 << 9 is 512 and 1 << 16 is 65536, together 66048.
        // "Unknown" adds nothing.
        Assert.Equal((1 << Car) | (1 << Ragdoll), LayerMask.GetMask("Car", "Ragdoll", "Unknown"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ignore\": {\"Nope\": [\"*\"]}}")]
    [InlineData("{\"layers\": {\"99\": \"Far\"}}")]
    public void Broken_settings_log_and_fall_back_to_everything_colliding(string json)
    {
        var logged = new List<string>();
        Log.Sink = (_, line) => logged.Add(line);
        var settings = PhysicsLayerSettings.Parse(json);
        Assert.NotEmpty(logged);
        Assert.True(settings.ShouldCollide(0, 31));
    }

    [Fact]
    public void An_ignored_pair_passes_through_and_a_layer_change_refilters_at_once()
    {
        var ground = PhysicsScene.Ground();
        var (crate, body) = PhysicsScene.Crate("crate", new Vector2(0f, 0.5f));
        // The crate is still on layer 0, so this leaves it resting on the ground; only the later
        // layer change puts it into the ignored pair.
        Physics2D.IgnoreLayerCollision(NoCollision, 0);
        PhysicsScene.Steps(20);
        Assert.InRange(body.Position.Y, 0.45f, 0.55f);

        // Moved onto a layer that ignores the ground, the resting crate falls through.
        crate.Layer = NoCollision;
        PhysicsScene.Steps(30);
        // Thirty steps are 0.6 s, a free fall of about 1.8 m from 0.5, which gets below -1 only if
        // the ground does not hold the crate.
        Assert.True(body.Position.Y < -1f, $"crate at {body.Position.Y}");
        Assert.False(ground.IsDestroyed);
    }

    [Fact]
    public void Triggers_obey_the_matrix_too()
    {
        var journal = new List<string>();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        PhysicsScene.Record(zone, journal);
        Physics2D.IgnoreLayerCollision(Car, 0);

        var (crate, body) = PhysicsScene.Crate("crate", new Vector2(5f, 0f));
        // Set while the crate is still at x = 5, outside the zone, so the overlap made below is
        // filtered from its first step.
        crate.Layer = Car;
        body.GravityScale = 0f;
        body.Position = Vector2.Zero;
        PhysicsScene.Steps(2);
        Assert.Empty(journal);

        // The body is not moved again: the layer change alone must bring the enter for an overlap
        // that already exists.
        crate.Layer = 0;
        PhysicsScene.Steps(2);
        Assert.Equal("zone:tenter:crate", journal[0]);
    }
}
