namespace Fletch.Engine.Content;

/// <summary>
/// A data asset whose values have ranges the JSON types cannot express (a count that must be at least 1). After the
/// asset is read, every value out of range is put back to its default and reported at its JSON path, once.
/// </summary>
public interface IContentRangeCheck
{
    /// <summary>Repairs out-of-range values; <paramref name="report"/> takes the JSON path ("$.m_field") and the message.</summary>
    void RepairRanges(Action<string, string> report);
}
