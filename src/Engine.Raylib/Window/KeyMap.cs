/*
 * Pairs engine keys with raylib keys in a table built once, when the type is initialised.
 * RaylibInputSource walks the table on every poll and sets the state of each engine key in it, so
 * a key without a pair here gets no state from that poll.
 */
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Engine.Raylib.Window;

/// <summary>The raylib key behind every engine key.</summary>
public static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };

        // Letters, digits and function keys are contiguous in both enumerations.
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            // The same offset on both sides keeps the pairs aligned: i = 3 pairs Digit0 + 3 with
            // Zero + 3, raylib's key Three.
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. map];
    }
}
