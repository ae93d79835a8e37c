/*
 * Supplies the lengths, chances and results that RandomArrayFunctions.PickRandomObject draws from;
 * UIRandomGift uses it only while some skin is still locked, and otherwise gives coins.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The draw table of the random gift: coins or a skin, weighted by the configured chances.</summary>
public sealed class RandomGift : IRandomArray
{
    public int GetLength() => 2;

    public float GetChance(int i)
    {
        // Read on each call; without a game manager or its data, the chances fall back to 0.9 and
        // 0.1.
        GameManagerData? data = GameManager.Instance?.m_data;
        switch ((RandomGiftType)i)
        {
            case RandomGiftType.Coins:
                return data?.m_randomGiftChanceCoin ?? 0.9f;
            case RandomGiftType.Skin:
                return data?.m_randomGiftChanceSkin ?? 0.1f;
            default:
                Log.Error("random gift invalid type: " + i);
                return 0f;
        }
    }

    public object? GetObject(int i)
    {
        if (i is >= 0 and <= 2)
        {
            return (RandomGiftType)i;
        }

        Log.Error("random gift invalid type: " + i);
        return null;
    }
}
