namespace TesselHelpers;

/// <summary>A list of objects with a chance each, for <see cref="RandomArrayFunctions.PickRandomObject"/>.</summary>
public interface IRandomArray
{
    int GetLength();

    float GetChance(int i);

    object? GetObject(int i);
}
