/*
 * Builds a fresh array or list on each call by materializing the item templates in order, so
 * instances do not share the collection, though a constant item can be the same object in both.
 */
using System.Collections;

namespace Fletch.Engine.Content;

/// <summary>An array or a list, rebuilt for every instance.</summary>
internal sealed class CollectionValue(Type collectionType, Type elementType, IReadOnlyList<TemplateValue> items) : TemplateValue
{
    public override object? Materialize(InstantiationContext? context)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i].Materialize(context), i);
            }

            return array;
        }

        // The count binds to a constructor taking an int, which for List<T> is the capacity: three
        // items give an empty list that Add then fills.
        var list = (IList)Activator.CreateInstance(collectionType, items.Count)!;
        foreach (var item in items)
        {
            list.Add(item.Materialize(context));
        }

        return list;
    }

    public override TemplateValue Remap(TemplateRemap remap) =>
        new CollectionValue(collectionType, elementType, items.Select(i => i.Remap(remap)).ToArray());
}
