/*
 * Checks world and local conversions, parenting, sibling order and rectangle layout. The tests
 * build small hierarchies on a new runtime and compare world positions with values worked out by
 * hand.
 */
using System.Numerics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Core;

public sealed class TransformTests
{
    public TransformTests() => EngineRuntime.Create();

    [Fact]
    public void World_and_local_conversions_respect_parent_rotation_scale_and_translation()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = QuaternionExtensions.FromZ(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns by 90 degrees
        // to (0, 2, 0) and moves to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Assert.Equal(90f, child.EulerAngles.Z, 3);

        // Detaching without the second argument keeps the world pose, so the parent's scale of 2
        // passes into the child's local scale.
        child.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children_and_sibling_order_can_change()
    {
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        // Read before the parent moves, so that a cached value would show up as stale in the check
        // below.
        _ = a.Position;

        parent.Position = new Vector3(0, 5, 0);
        b.SetAsFirstSibling();

        AssertNear(new Vector3(0, 5, 0), a.Position);
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(b, parent.GetChild(0));
        Assert.Same(a, parent.Find("a"));
        // A transform cannot be placed under its own child, as that would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void Rect_transform_places_its_pivot_from_anchors_and_follows_parent_size()
    {
        var canvas = new SceneObject("canvas", isRect: true).RectTransform!;
        // The root rectangle is centred on the origin, so it spans -540 to 540 across and -960 to
        // 960 upwards.
        canvas.SetRootSize(new Vector2(1080, 1920));
        var panel = new SceneObject("panel", isRect: true).RectTransform!;
        panel.SetParent(canvas, worldPositionStays: false);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(0, 1);
        panel.Pivot = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(10, -10);

        // Anchors and pivot at (0, 1) put the pivot at the canvas's top left corner, (-540, 960),
        // before the anchored offset is added.
        AssertNear(new Vector3(-540 + 10, 960 - 10, 0), panel.Position);
        Assert.True(panel.ContainsWorldPoint(new Vector3(-540 + 20, 960 - 20, 0)));
        Assert.False(panel.ContainsWorldPoint(new Vector3(0, 0, 0)));

        var fill = new SceneObject("fill", isRect: true).RectTransform!;
        fill.SetParent(panel, worldPositionStays: false);
        fill.StretchToParent();
        Assert.Equal(new Vector2(200, 100), fill.Size);
        canvas.SetRootSize(new Vector2(540, 960));
        // Half the panel's size, 100 across and 50 down from its top left corner, leads to the
        // fill's centred pivot. The result is (-160, 420).
        AssertNear(new Vector3(-270 + 10 + 100, 480 - 10 - 50, 0), fill.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
