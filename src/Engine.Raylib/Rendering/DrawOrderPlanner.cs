using System.Runtime.InteropServices;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Reorders a draw list's triangles and texts so that draws of one texture follow each other, where that cannot
/// change a pixel: a command moves back to an earlier run of its texture only past commands whose bounds it does not
/// touch. Clears, clips and render targets are fixed points nothing moves across. Within a run the list's order holds.
/// </summary>
public sealed class DrawOrderPlanner
{
    /// <summary>How many runs back a command looks for one of its texture.</summary>
    public const int LookBack = 24;

    /// <summary>Bounds grow by this much (pixels) so that shapes meeting at an edge never count as apart.</summary>
    private const float Margin = 2f;

    private readonly List<Run> _runs = [];
    private int[] _next = new int[256];

    /// <summary>
    /// Writes the drawing order of <paramref name="list"/>'s commands into <paramref name="order"/> (command
    /// indices); <paramref name="keys"/> holds each command's texture (with its blend mode), equal keys batch together.
    /// </summary>
    public void Plan(DrawList list, ReadOnlySpan<long> keys, Span<int> order)
    {
        var commands = list.Commands;
        if (_next.Length < commands.Length)
        {
            _next = new int[Math.Max(commands.Length, _next.Length * 2)];
        }

        var written = 0;
        _runs.Clear();
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind is not (DrawCommandKind.Triangles or DrawCommandKind.Text))
            {
                written = Emit(order, written);
                order[written++] = i;
                continue;
            }

            // Bounds are only worked out when a command has to pass a run: a run of one texture (a crowd of one
            // sprite) never needs them.
            var bounds = default(Box);
            var haveBounds = false;
            _next[i] = -1;
            var joined = false;
            var runs = CollectionsMarshal.AsSpan(_runs);
            for (var r = runs.Length - 1; r >= 0 && r >= runs.Length - LookBack; r--)
            {
                ref var run = ref runs[r];
                if (run.Key == keys[i])
                {
                    _next[run.Last] = i;
                    run.Last = i;
                    joined = true;
                    break;
                }

                if (!haveBounds)
                {
                    bounds = BoundsOf(list, command);
                    haveBounds = true;
                }

                if (Overlaps(BoundsOf(list, commands, ref run), bounds))
                {
                    break;
                }
            }

            if (!joined)
            {
                _runs.Add(new Run { Key = keys[i], First = i, Last = i, BoundedThrough = -1 });
            }
        }

        Emit(order, written);
    }

    /// <summary>Writes the gathered runs in order, each in the list's order, and forgets them.</summary>
    private int Emit(Span<int> order, int written)
    {
        foreach (var run in _runs)
        {
            for (var c = run.First; c >= 0; c = _next[c])
            {
                order[written++] = c;
            }
        }

        _runs.Clear();
        return written;
    }

    /// <summary>The bounds of a run, brought up to date with the commands that joined it since they were last needed.</summary>
    private Box BoundsOf(DrawList list, ReadOnlySpan<DrawCommand> commands, ref Run run)
    {
        if (run.BoundedThrough == run.Last)
        {
            return run.Bounds;
        }

        var c = run.BoundedThrough < 0 ? run.First : _next[run.BoundedThrough];
        for (; c >= 0; c = _next[c])
        {
            var box = BoundsOf(list, commands[c]);
            run.Bounds = run.BoundedThrough < 0 ? box : Union(run.Bounds, box);
            run.BoundedThrough = c;
        }

        return run.Bounds;
    }

    /// <summary>Where a command can put pixels, in the list's screen pixels (y up), with a margin.</summary>
    private static Box BoundsOf(DrawList list, in DrawCommand command)
    {
        if (command.Kind == DrawCommandKind.Triangles)
        {
            var vertices = list.GetVertices(command);
            var minX = float.PositiveInfinity;
            var minY = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            var maxY = float.NegativeInfinity;
            var finite = true;
            foreach (ref readonly var v in vertices)
            {
                var px = v.Position.X;
                var py = v.Position.Y;
                finite &= float.IsFinite(px) & float.IsFinite(py);
                minX = px < minX ? px : minX;
                minY = py < minY ? py : minY;
                maxX = px > maxX ? px : maxX;
                maxY = py > maxY ? py : maxY;
            }

            return finite ? Valid(new Box(minX - Margin, minY - Margin, maxX + Margin, maxY + Margin)) : Valid(new Box(float.NaN, 0f, 0f, 0f));
        }

        // No glyph advances further than 1.25 em plus the spacing, or reaches further than 1.25 em below the line's top.
        var size = command.FontSize;
        var width = (list.GetText(command).Length * ((size * 1.25f) + MathF.Abs(command.Spacing))) + Margin;
        var height = (size * 1.25f) + Margin;
        var x = command.Position.X;
        var y = command.Position.Y;
        if (command.Rotation != 0f)
        {
            var reach = MathF.Sqrt((width * width) + (height * height));
            return Valid(new Box(x - reach, y - reach, x + reach, y + reach));
        }

        return Valid(new Box(x - Margin, y - height, x + width, y + Margin));
    }

    /// <summary>A box made of non-finite numbers covers everything, so nothing moves across it.</summary>
    private static Box Valid(Box box) =>
        float.IsFinite(box.MinX) && float.IsFinite(box.MinY) && float.IsFinite(box.MaxX) && float.IsFinite(box.MaxY)
            ? box
            : new Box(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    private static bool Overlaps(in Box a, in Box b) => a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    private static Box Union(in Box a, in Box b) => new(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinY, b.MinY), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxY, b.MaxY));

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY);

    private struct Run
    {
        public long Key;
        public int First;
        public int Last;
        public Box Bounds;

        /// <summary>The last command of the run that <see cref="Bounds"/> covers; -1 when none yet.</summary>
        public int BoundedThrough;
    }
}
