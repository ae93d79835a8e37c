/*
 * Tests a vertical ScrollRect: normalized positions, dragging with inertia, clamped and elastic
 * edges, and change events. The constructor builds the same viewport and content for every test,
 * and xUnit runs it anew each time. Tests then either set a normalized position or move the
 * pointer frame by frame, and read the result from the content's AnchoredPosition.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    private readonly TestPointer _pointer;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        EngineRuntime.Create();
        _pointer = new TestPointer();
        var canvas = UITestScene.MakeCanvas();

        // A 400 × 400 viewport at (540, 960) over 400 × 1200 of content, top-aligned.
        var viewport = UITestScene.MakeRect(canvas.Transform, "viewport", new Vector2(540f, 960f), new Vector2(400f, 400f));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        _scroll = viewport.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        var content = new SceneObject("content", isRect: true);
        content.Transform.SetParent(viewport.Transform, false);
        _content = content.RectTransform!;
        // Both anchors lie on the viewport's top edge and the pivot is the content's top. A width
        // delta of 0 thus means the full 400, and AnchoredPosition.Y is the distance scrolled: 0
        // at the top, up to 1200 - 400 = 800 at the bottom.
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(1f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(0f, 1200f);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll.Content = _content;
    }

    [Fact]
    public void Normalized_positions_map_the_content_range()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3); // top shown

        _scroll.VerticalNormalizedPosition = 0f;
        // Normalized values count from the bottom, so y = (1 - value) × 800: 0 gives 800 and 0.5
        // gives 400.
        Assert.Equal(800f, _content.AnchoredPosition.Y, 3); // bottom shown

        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, _scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_along_the_enabled_axis_and_coasts_after_release()
    {
        // The pointer moves up by 200 in steps of 20 and also sideways by 60, which must be
        // ignored.
        _pointer.Drag(new Vector2(540f, 900f), new Vector2(600f, 1100f), steps: 10);

        var afterDrag = _content.AnchoredPosition;
        Assert.Equal(0f, afterDrag.X); // horizontal is off
        Assert.InRange(afterDrag.Y, 190f, 201f);
        Assert.True(_scroll.Velocity.Y > 0f);

        _pointer.Frame();
        _pointer.Frame();
        Assert.True(_content.AnchoredPosition.Y > afterDrag.Y); // inertia

        // The comparison below is exact, so the slowing speed must end at zero and not merely come
        // close to it.
        for (var i = 0; i < 300; i++)
        {
            _pointer.Frame();
        }

        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Clamped_lists_stop_at_the_edge_and_elastic_ones_spring_back()
    {
        _scroll.MovementType = ScrollMovementType.Clamped;
        // Following the pointer would put the content at y = -200, but the clamp holds it at 0.
        _pointer.Drag(new Vector2(540f, 1000f), new Vector2(540f, 800f), steps: 4); // pull down past the top
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);

        _scroll.MovementType = ScrollMovementType.Elastic;
        _pointer.Position = new Vector2(540f, 1000f);
        _pointer.Held = true;
        _pointer.Frame();
        // The steps are written out, without Drag, because the stretch must be read while the
        // pointer is still held; after release the content springs back.
        for (var i = 1; i <= 4; i++)
        {
            _pointer.Position = new Vector2(540f, 1000f - (i * 50f));
            _pointer.Frame();
        }

        var stretched = _content.AnchoredPosition.Y;
        Assert.InRange(stretched, -199f, -1f); // pulled past the edge, less than the pointer moved

        _pointer.Held = false;
        for (var i = 0; i < 120; i++)
        {
            _pointer.Frame();
        }

        // The spring only approaches the edge, so one decimal is enough here.
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Value_changes_reach_listeners()
    {
        var values = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(values.Add);
        // An idle frame before the change must not report anything, or Assert.Single below would
        // find more than one value.
        _pointer.Frame();

        _scroll.VerticalNormalizedPosition = 0.25f;
        _pointer.Frame();

        // Listeners receive the normalized position, not the content's offset, and one change
        // gives one call.
        Assert.Equal(0.25f, Assert.Single(values).Y, 3);
    }
}
