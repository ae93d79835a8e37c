/*
 * Checks the table that pairs engine keys with raylib keys, first as a whole for gaps and
 * duplicates, then at the ends of its letter, digit and function key runs, where a shifted range
 * would show.
 */
using Fletch.Engine.Input;
using Fletch.Engine.Raylib.Window;
using Raylib_cs;

namespace Fletch.EndToEnd.Tests.Backends;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_raylib_key_and_none_is_shared()
    {
        var engineKeys = KeyMap.All.Select(pair => pair.Key).ToList();
        var raylibKeys = KeyMap.All.Select(pair => pair.Raylib).ToList();

        // Sorting ignores table order but keeps duplicates, so a missing, extra or repeated engine
        // key fails.
        Assert.Equal(Enum.GetValues<Key>().Where(key => key != Key.None).Order(), engineKeys.Order());
        Assert.Equal(raylibKeys.Count, raylibKeys.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void Ranges_line_up_at_both_ends(Key key, KeyboardKey expected)
    {
        // Single throws unless exactly one pair has the key.
        Assert.Equal(expected, KeyMap.All.Single(pair => pair.Key == key).Raylib);
    }
}
