namespace Fletch.Engine.Rendering;

/// <summary>
/// Named sorting layers in draw order (project data). Unknown names sort with "Default". Owned by the render system,
/// so a new engine runtime starts with only "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly List<string> _names = [DefaultName];

    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer list; "Default" is kept (first when the list does not name it).</summary>
    public void Define(IEnumerable<string> namesInDrawOrder)
    {
        _names.Clear();
        foreach (var name in namesInDrawOrder)
        {
            if (!string.IsNullOrEmpty(name) && !_names.Contains(name))
            {
                _names.Add(name);
            }
        }

        if (!_names.Contains(DefaultName))
        {
            _names.Insert(0, DefaultName);
        }
    }

    /// <summary>The draw position of a layer (lower draws first).</summary>
    public int OrderOf(string name)
    {
        var index = _names.IndexOf(name);
        return index >= 0 ? index : _names.IndexOf(DefaultName);
    }
}
