/*
 * Checks the bounds and the repeatability of GameRandom, seeding it through the options of a new
 * runtime so that a run gives the same draws each time.
 */
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Core;

public sealed class RandomTests
{
    /// <summary>
    /// Reversed bounds keep the same rule: for (5, 2) the 5 can be drawn and the 2 cannot, which
    /// leaves 3 to 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 3)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(2, 5, 2, 4)]
    [InlineData(5, 2, 3, 5)]
    public void Whole_number_range_includes_lower_and_excludes_upper(int min, int max, int lowest, int highest)
    {
        EngineRuntime.Create(new EngineOptions { Seed = 7 });
        var seen = new HashSet<int>();
        // No case has more than three possible values, so 500 draws reach both ends.
        for (var i = 0; i < 500; i++)
        {
            seen.Add(GameRandom.Range(min, max));
        }

        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_float_range_is_inclusive()
    {
        EngineRuntime.Create(new EngineOptions { Seed = 42 });
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0f, 1f)).ToArray();
        // Puts the generator back to the state that the Seed option gave it.
        GameRandom.InitState(42);
        var second = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0f, 1f)).ToArray();

        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
    }
}
