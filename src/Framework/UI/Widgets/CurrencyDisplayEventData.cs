namespace TesselHelpers;

/// <summary>A change of a currency balance as the coin counter shows it.</summary>
/// <param name="newAmount">The new balance.</param>
/// <param name="amountAdded">New minus old balance.</param>
/// <param name="delay">Seconds before the display reacts.</param>
public readonly record struct CurrencyDisplayEventData(long newAmount, long amountAdded, float delay);
