namespace Fletch.Engine.Hosting;

/// <summary>
/// The components that receive one per-frame hook. Removal during iteration leaves a hole that is compacted after
/// the pass; additions during a pass are appended and reached in the same pass.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = [];
    private readonly Dictionary<Component, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public int LiveCount => _items.Count - _holes;

    public void Add(Component component)
    {
        if (_slots.ContainsKey(component))
        {
            return;
        }

        _slots[component] = _items.Count;
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        if (!_slots.Remove(component, out var slot))
        {
            return;
        }

        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes holes left by removals; call only outside a pass.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }

            _items[write] = item;
            _slots[item] = write;
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
