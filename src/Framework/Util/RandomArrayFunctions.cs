using Fletch.Engine;

namespace TesselHelpers;

public static class RandomArrayFunctions
{
    /// <summary>
    /// Picks one entry with probability proportional to its chance. With <paramref name="allowNullResult"/> the
    /// chances first act as absolute probabilities: each entry in turn gets one draw against its chance, and when
    /// none passes the result is null. Past that gate (or without it) the pick among all entries is weighted by
    /// the chances.
    /// </summary>
    public static object? PickRandomObject(IRandomArray array, bool allowNullResult)
    {
        int length = array.GetLength();
        if (length == 0)
        {
            return null;
        }

        if (allowNullResult && !AnyEntryPasses(array, length))
        {
            return null;
        }

        float sum = 0f;
        for (int i = 0; i < length; i++)
        {
            sum += array.GetChance(i);
        }

        float pick = GameRandom.Range(0f, sum);
        float totalBefore = 0f;
        for (int i = 0; i < length; i++)
        {
            float chance = array.GetChance(i);
            // An entry without weight is never picked, even when the draw lands exactly on its boundary.
            if (chance > 0f && totalBefore <= pick && pick <= totalBefore + chance)
            {
                return array.GetObject(i);
            }

            totalBefore += chance;
        }

        return array.GetObject(length - 1);
    }

    private static bool AnyEntryPasses(IRandomArray array, int length)
    {
        for (int i = 0; i < length; i++)
        {
            if (GameRandom.Value <= array.GetChance(i))
            {
                return true;
            }
        }

        return false;
    }
}
