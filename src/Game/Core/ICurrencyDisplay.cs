namespace Assets.Scripts.Game;

/// <summary>The animated coin display as the game manager feeds it: the balance at start, then every coin change.</summary>
public interface ICurrencyDisplay
{
    void Create(long initialValue);

    void OnCurrencyAdded(long newAmount, long amountAdded, float delay);
}
