/*
 * Builds a small fixed scene that exercises the camera, shapes, a line, text and pointer input
 * without the game's content. Build creates everything once under a single root, using the helpers
 * imported from SampleObjects, and later movement is left to the SampleOrbit and
 * SamplePointerProbe components. Sorting orders rise from the path (1) through the ball (2) and
 * texts (3) to the marker (4), so the marker is drawn over the rest.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using static Fletch.Samples.SampleObjects;

namespace Fletch.Samples;

/// <summary>
/// The engine's own sample: an orthographic camera over a ground, three crates, a title, a dashed flight path, a
/// ball that moves on a circle and a marker that follows the pointer while it is held.
/// </summary>
internal sealed class EngineSampleScene : ISampleScene
{
    private static readonly Color s_sky = new(0.53f, 0.75f, 0.92f);
    private static readonly Color s_ink = new(0.1f, 0.13f, 0.2f);

    public string Name => "sample";

    public string Description => "Engine sample: a camera, shapes, a line, a text and a moving ball.";

    public void Build(Scene scene)
    {
        MainCamera(8f, s_sky);

        var root = new SceneObject("Sample");

        var ground = Child(root, "Ground", new Vector3(0f, -6.5f, 0f));
        Draw(ground, SampleShapes.Box("ground", new Vector2(900f, 120f), new Color(0.36f, 0.62f, 0.3f), s_ink, 6f));

        for (var i = 0; i < 3; i++)
        {
            // The middle crate is 300 high instead of 100, so its centre is raised by 1. At 100
            // shape units to one world unit, all three bottoms sit at -5.9, the top of the ground.
            var crate = Child(root, $"Crate {i + 1}", new Vector3(-2.5f + (i * 2.5f), -5.4f + (i == 1 ? 1f : 0f), 0f));
            Draw(crate, SampleShapes.Box($"crate{i}", new Vector2(100f, 100f + (i == 1 ? 200f : 0f)), new Color(0.78f, 0.55f, 0.3f), s_ink, 5f, 10f));
        }

        var path = Child(root, "Flight Path", new Vector3(0f, -1f, 0f));
        var points = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            // The 25 points form half a sine wave inside the 800x400 shape: from (20, 40) through
            // the peak (400, 360) at i = 12 to (780, 40).
            points.Add(new Vector2(20f + (t * 760f), 40f + (MathF.Sin(t * MathF.PI) * 320f)));
        }

        Draw(path, SampleShapes.Line("path", new Vector2(800f, 400f), points, new Color(1f, 1f, 1f, 0.85f), 8f), sortingOrder: 1);

        var title = Child(root, "Title", new Vector3(0f, 5.5f, 0f));
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Fletch";
        text.CharacterSize = 1.4f;
        text.Color = s_ink;
        text.SortingOrder = 3;

        var subtitle = Child(root, "Subtitle", new Vector3(0f, 4.3f, 0f));
        var subtitleText = subtitle.AddComponent<TextRenderer>();
        subtitleText.Text = "engine sample";
        subtitleText.CharacterSize = 0.5f;
        subtitleText.Color = s_ink;
        subtitleText.SortingOrder = 3;

        var orbiter = Child(root, "Orbiter", new Vector3(0f, 1f, 0f));
        Draw(orbiter, SampleShapes.Disc("ball", 45f, new Color(0.9f, 0.25f, 0.2f), s_ink), sortingOrder: 2);
        orbiter.AddComponent<SampleOrbit>();

        var pointer = Child(root, "Pointer", Vector3.Zero);
        pointer.AddComponent<SamplePointerProbe>();
        var marker = Child(pointer, "Marker", Vector3.Zero);
        Draw(marker, SampleShapes.Disc("marker", 25f, new Color(1f, 0.9f, 0.2f), s_ink, 3f), sortingOrder: 4);
        // Hidden at the start; the probe sits on the parent, which stays active.
        marker.SetActive(false);
    }
}
