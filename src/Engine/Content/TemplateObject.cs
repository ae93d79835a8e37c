using System.Numerics;

namespace Fletch.Engine.Content;

/// <summary>
/// One object of a template's object tree: what a scene object is made from. Both JSON templates and clones of
/// live objects are described with this model, and instantiated the same way.
/// </summary>
internal sealed class TemplateObject
{
    public TemplateObject(string name) => Name = name;

    public string Name { get; set; }

    public string Tag { get; set; } = SceneObject.UntaggedTag;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rect transform values; null for plain objects.</summary>
    public TemplateRect? Rect { get; set; }

    public List<TemplateComponent> Components { get; } = [];

    public List<TemplateObject> Children { get; } = [];

    /// <summary>Finds a descendant by a '/'-separated path of child names; "" or "." is this object.</summary>
    public TemplateObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            var next = current.Children.Find(c => c.Name == part);
            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Copies the tree; references between its objects point into the copy.</summary>
    public TemplateObject DeepCopy()
    {
        var objects = new Dictionary<TemplateObject, TemplateObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<TemplateComponent, TemplateComponent>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(objects, components);
        var remap = new TemplateRemap(objects, components);
        foreach (var (original, clone) in components)
        {
            foreach (var field in original.Fields)
            {
                clone.Fields.Add(field with { Value = field.Value.Remap(remap) });
            }
        }

        return copy;
    }

    private TemplateObject CopyStructure(Dictionary<TemplateObject, TemplateObject> objects, Dictionary<TemplateComponent, TemplateComponent> components)
    {
        var copy = new TemplateObject(Name)
        {
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            LocalPosition = LocalPosition,
            LocalRotation = LocalRotation,
            LocalScale = LocalScale,
            Rect = Rect,
        };
        objects[this] = copy;
        foreach (var component in Components)
        {
            var componentCopy = new TemplateComponent(component.Type) { Enabled = component.Enabled };
            components[component] = componentCopy;
            copy.Components.Add(componentCopy);
        }

        foreach (var child in Children)
        {
            copy.Children.Add(child.CopyStructure(objects, components));
        }

        return copy;
    }
}
