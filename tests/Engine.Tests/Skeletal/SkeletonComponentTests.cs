/*
 * Runs the skeleton component and its renderer inside the engine loop and checks what reaches the
 * draw list. The component gets its character either by content id, which needs a runtime with a
 * content directory, or directly through Initialize. Running a frame advances the animation and
 * fills the draw list, so the tests set up camera and figure first, run a frame and then read the
 * commands.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;
using Fletch.Engine.Tests.Physics;

namespace Fletch.Engine.Tests.Skeletal;

public sealed class SkeletonComponentTests
{
    public SkeletonComponentTests() => PhysicsScene.Create();

    [Fact]
    public void The_component_loads_its_character_by_content_id_and_animates_in_scaled_frame_time()
    {
        // Replaces the runtime made by the constructor with one that knows the content folder,
        // before any object is created in it.
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        var figure = new SceneObject("figure");
        // Inactive while it is being configured, so the id, skin and animation name are all in
        // place when activation loads the character.
        figure.SetActive(false);
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/test-figure";
        animation.InitialSkinName = "blue";
        animation.AnimationName = "idle";
        figure.SetActive(true);

        Assert.True(animation.IsValid);
        Assert.Equal("blue", animation.Skeleton!.Skin!.Name);
        EngineRuntime.Current.RunFrames(15);
        // Fifteen frames at 60 per second are 0.25 s of track time.
        Assert.Equal(15f / 60f, animation.AnimationState!.GetCurrent(0)!.TrackTime, 3);

        // At scale 0 frames still run but scaled time stands still, so the track must stay at 0.25
        // s.
        Time.TimeScale = 0f;
        EngineRuntime.Current.RunFrames(5);
        Assert.Equal(15f / 60f, animation.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void A_missing_character_leaves_the_component_without_a_skeleton()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        // Discards log lines for the rest of the test, as the id names no character. Log.Reset
        // puts the usual sink back at the end.
        Log.Sink = (_, _) => { };
        var figure = new SceneObject("figure");
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/nobody";
        Assert.False(animation.IsValid);
        // The frames check that a component without a skeleton gets through the loop without
        // throwing.
        EngineRuntime.Current.RunFrames(2);
        Log.Reset();
    }

    [Fact]
    public void The_renderer_emits_one_polygon_per_visible_slot_in_the_skin_colour()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        var figure = new SceneObject("figure");
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.Initialize(TestFigure.Load());
        var renderer = figure.AddComponent<SkeletonRenderer>();
        animation.Skeleton!.SetSkin("red");
        // A slot without an attachment must add no triangles. The hat is taken off so that this
        // case is part of the count.
        animation.Skeleton.SetAttachment("hat", null);

        EngineRuntime.Current.RunFrames(1);
        var drawList = RenderSystem.Current.DrawList;
        var colours = new HashSet<Color>();
        // Indices are summed over the triangle commands, so the result does not depend on how
        // slots are grouped into commands.
        var corners = 0;
        foreach (var command in drawList.Commands)
        {
            if (command.Kind == DrawCommandKind.Triangles)
            {
                corners += drawList.GetIndices(command).Length;
                foreach (var vertex in drawList.GetVertices(command))
                {
                    colours.Add(vertex.Color);
                }
            }
        }

        // Every visible slot's polygon, and nothing else (the hat was taken off).
        var slots = animation.Skeleton.DrawOrder.Where(static slot => slot.Attachment is not null).ToArray();
        // The figure has seven slots and the hat is off, which leaves six. The check keeps the
        // sums below from agreeing on an empty figure.
        Assert.True(slots.Length >= 6, $"{slots.Length} visible slots");
        Assert.DoesNotContain(slots, static slot => slot.Data.Name == "hat");
        Assert.Equal(slots.Sum(static slot => slot.Attachment!.Triangles.Length), corners);
        // The red skin tints with about (0.88, 0.19, 0.19), which these limits accept while white
        // fails them.
        Assert.Contains(colours, c => c.R > 0.8f && c.G < 0.3f && c.B < 0.3f);

        renderer.Visible = false;
        EngineRuntime.Current.RunFrames(1);
        Assert.DoesNotContain(RenderSystem.Current.DrawList.Commands.ToArray(), c => c.Kind == DrawCommandKind.Triangles);
    }

    /// <summary>
    /// Both rows draw exactly one command. With a sprite that exists the command carries a texture;
    /// with an unknown one the rounded rectangle is still drawn, but without a texture.
    /// </summary>
    [Theory]
    [InlineData("sprites/ui/button", true)]
    [InlineData("sprites/ui/no-such-sprite", false)]
    public void An_attachment_with_a_sprite_draws_the_sprite_and_falls_back_to_its_shape(string spriteId, bool textured)
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        Log.Sink = (_, _) => { };
        // One bone with one slot, so whatever triangles appear come from the badge. SPRITE is
        // swapped for the row's id before parsing.
        var json = """
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "badge", "bone": "root", "attachment": "badge" } ],
              "skins": { "default": { "attachments": { "badge": { "badge": { "type": "roundedRect", "width": 1, "height": 1, "sprite": "SPRITE" } } } } } }
            """.Replace("SPRITE", spriteId, StringComparison.Ordinal);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var figure = new SceneObject("badge");
        figure.AddComponent<SkeletonAnimation>().Initialize(SkeletonJson.Parse(json));
        figure.AddComponent<SkeletonRenderer>();
        EngineRuntime.Current.RunFrames(1);

        var drawList = RenderSystem.Current.DrawList;
        var commands = drawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Triangles).ToArray();
        Assert.Single(commands);
        Assert.Equal(textured, commands[0].Texture is not null);
        Log.Reset();
    }
}
