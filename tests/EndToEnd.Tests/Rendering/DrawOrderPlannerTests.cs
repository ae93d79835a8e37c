using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Raylib.Rendering;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Rendering;

/// <summary>
/// The draw order the batched renderer uses: draws of one texture come together only where nothing between them
/// is touched, and clips keep everything on their side.
/// </summary>
public sealed class DrawOrderPlannerTests
{
    /// <summary>
    /// Each case is a list of squares "texture@x" (20 pixels wide, on one row; "|" a clip pushed there) and the
    /// order the squares must be drawn in.
    /// </summary>
    [Theory]
    [InlineData("A@0 B@0 A@100 B@100", "A@0 A@100 B@0 B@100")] // icons over their buttons, buttons apart
    [InlineData("A@0 B@10 A@20", "A@0 B@10 A@20")] // the second A touches the B it would pass
    [InlineData("A@0 B@100 C@200 A@300", "A@0 A@300 B@100 C@200")]
    [InlineData("A@0 B@100 | A@200", "A@0 B@100 | A@200")] // a clip is a fixed point
    [InlineData("A@0 B@21 A@42", "A@0 B@21 A@42")] // one pixel apart counts as touching
    [InlineData("A@0 B@30 A@60", "A@0 A@60 B@30")]
    public void Draws_of_one_texture_come_together_only_past_what_they_do_not_touch(string drawn, string expected)
    {
        var list = new DrawList();
        list.Reset(1000, 100);
        var textures = new Dictionary<string, Texture2D>();
        var names = new List<string>();
        var keys = new List<long>();
        foreach (var item in drawn.Split(' '))
        {
            if (item == "|")
            {
                list.PushScissor(new Rect(0, 0, 1000, 100));
                names.Add(item);
                keys.Add(0);
                continue;
            }

            var name = item.Split('@')[0];
            var x = float.Parse(item.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
            if (!textures.TryGetValue(name, out var texture))
            {
                texture = Texture2D.FromPixels(1, 1, [255, 255, 255, 255]);
                textures[name] = texture;
            }

            var p = new Vector2(x, 10);
            list.DrawQuad(texture, p, p + new Vector2(0, 20), p + new Vector2(20, 20), p + new Vector2(20, 0), new Rect(0, 0, 1, 1), Color.White);
            names.Add(item);
            keys.Add(name[0]);
        }

        var order = new int[list.Commands.Length];
        new DrawOrderPlanner().Plan(list, keys.ToArray(), order);

        Assert.Equal(expected, string.Join(' ', order.Select(i => names[i])));
    }
}
