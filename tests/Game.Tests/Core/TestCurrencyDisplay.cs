/*
 * Appends one colon-separated string per call, so tests can check order and numbers together:
 * OnCurrencyAdded(120, 20, 0) becomes "Added:120:20:0".
 */
using Assets.Scripts.Game;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

/// <summary>Records what the game manager tells the coin display.</summary>
public sealed class TestCurrencyDisplay : Component, ICurrencyDisplay
{
    public List<string> Calls { get; } = [];

    public void Create(long initialValue) => Calls.Add($"Create:{initialValue}");

    public void OnCurrencyAdded(long newAmount, long amountAdded, float delay) => Calls.Add($"Added:{newAmount}:{amountAdded}:{delay}");
}
