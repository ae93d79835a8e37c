/*
 * Maps template nodes to what one instantiation made from them, so that ReferenceValue can find
 * the new counterpart. Nodes must be added before references to them are materialized, because
 * looking up an unknown node gives null.
 */
namespace Fletch.Engine.Content;

/// <summary>What one instantiation created, so that references inside the template resolve to the new instance.</summary>
internal sealed class InstantiationContext(ContentReporter reporter)
{
    /// <summary>
    /// Keys compare by identity, so nodes with equal contents keep separate entries.
    /// </summary>
    private readonly Dictionary<TemplateObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TemplateComponent, Component> _components = new(ReferenceEqualityComparer.Instance);

    public void Add(TemplateObject node, SceneObject obj) => _objects[node] = obj;

    public void Add(TemplateComponent node, Component component) => _components[node] = component;

    public SceneObject? ObjectFor(TemplateObject node) => _objects.GetValueOrDefault(node);

    public Component? ComponentFor(TemplateComponent node) => _components.GetValueOrDefault(node);

    public void Report(string jsonPath, string message) => reporter.Report(jsonPath, message);
}
