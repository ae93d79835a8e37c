/*
 * Checks the component that holds a spline path, once driven by code and once loaded from a
 * template. By code, creating and resetting both put a new one-segment path around the object's
 * position. From a template, the points and the closed flag come straight from JSON and must give
 * a working path.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class SplinePathCreatorTests
{
    /// <summary>
    /// Scene objects need a runtime, but no test runs frames, so the instance is not kept.
    /// </summary>
    public SplinePathCreatorTests() => EngineRuntime.Create();

    [Fact]
    public void CreatePath_and_Reset_start_a_fresh_path_around_the_object()
    {
        var obj = new SceneObject("Path");
        obj.Transform.Position = new Vector3(3f, 4f, 9f);
        SplinePathCreator creator = obj.AddComponent<SplinePathCreator>();
        Assert.Null(creator.path);

        creator.CreatePath();
        creator.path!.AddSegment(new Vector2(8f, 4f));
        Assert.Equal(2, creator.path.NumSegments);

        creator.Reset();
        Assert.Equal(1, creator.path.NumSegments);
        // The ends lie one unit left and right of (3, 4); the object's z is dropped. The segment
        // added before is gone.
        Assert.Equal(new Vector2(2f, 4f), creator.path[0]);
        Assert.Equal(new Vector2(4f, 4f), creator.path[3]);
    }

    [Fact]
    public void A_template_can_carry_a_closed_path()
    {
        Template template = Template.FromJson("""
            { "name": "Mover", "components": [ { "type": "SplinePathCreator", "spacing": 0.5,
              "path": { "points": [[0, 0], [1, 1], [2, 1], [3, 0], [2, -1], [1, -1]], "isClosed": true } } ] }
            """);

        SplinePathCreator creator = template.Instantiate().GetComponent<SplinePathCreator>()!;

        Assert.Equal(0.5f, creator.spacing);
        Assert.NotNull(creator.path);
        // A closed path stores three points per segment, so six points make two segments.
        Assert.Equal(6, creator.path.NumPoints);
        Assert.True(creator.path.IsClosed);
        Assert.Equal(2, creator.path.NumSegments);
        // Segment 1 uses points 3, 4, 5 and then wraps to point 0.
        Assert.Equal(new Vector2(0f, 0f), creator.path.GetPointsInSegment(1)[3]);
    }
}
