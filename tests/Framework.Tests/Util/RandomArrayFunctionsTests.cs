/*
 * Checks the weighted random pick over a table of chances, with and without a null result allowed.
 * Table returns the index as the picked object, so a result names its entry directly. The
 * constructor seeds the runtime, which keeps the draws, and so the measured shares, the same on
 * each run.
 */
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class RandomArrayFunctionsTests
{
    public RandomArrayFunctionsTests() => EngineRuntime.Create(new EngineOptions { Seed = 12345 });

    private sealed class Table(params float[] chances) : IRandomArray
    {
        public int GetLength() => chances.Length;

        public float GetChance(int i) => chances[i];

        public object? GetObject(int i) => i;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entries_without_chance_are_never_picked(bool allowNullResult)
    {
        // The chance of 1 also makes the gate certain, so index 2 is expected even where null is
        // allowed.
        var table = new Table(0f, 0f, 1f);

        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(2, RandomArrayFunctions.PickRandomObject(table, allowNullResult));
        }
    }

    [Fact]
    public void Empty_table_gives_nothing_and_a_failed_gate_gives_nothing()
    {
        Assert.Null(RandomArrayFunctions.PickRandomObject(new Table(), allowNullResult: false));
        // With only zero chances the product of misses is 1, so the gate passes with probability
        // 0.
        Assert.Null(RandomArrayFunctions.PickRandomObject(new Table(0f, 0f), allowNullResult: true));
    }

    [Fact]
    public void Pick_is_weighted_by_the_chances()
    {
        var table = new Table(1f, 3f);
        int second = 0;
        const int draws = 4000;

        for (int i = 0; i < draws; i++)
        {
            if (RandomArrayFunctions.PickRandomObject(table, allowNullResult: false) is 1)
            {
                second++;
            }
        }

        // The expected share is 3 / (1 + 3) = 0.75. Over 4000 draws the standard deviation is
        // about 0.007, so the range leaves some four deviations each way.
        Assert.InRange(second / (double)draws, 0.72, 0.78);
    }

    [Fact]
    public void Gate_with_null_allowed_passes_with_one_minus_the_product_of_misses()
    {
        var table = new Table(0.2f, 0.5f); // passes with 1 − 0.8 · 0.5 = 0.6
        int results = 0;
        const int draws = 4000;

        for (int i = 0; i < draws; i++)
        {
            if (RandomArrayFunctions.PickRandomObject(table, allowNullResult: true) is not null)
            {
                results++;
            }
        }

        // The margin of 0.03 is nearly four standard deviations at 4000 draws; fewer draws would
        // need a wider range.
        Assert.InRange(results / (double)draws, 0.57, 0.63);
    }
}
