using System.Numerics;
using System.Reflection;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Content;

/// <summary>
/// Builds live objects from the template model: the whole tree first with every component added silently, then
/// the field values (references resolve into the new tree), then creation hooks for all components followed by
/// activation hooks, in tree order.
/// </summary>
internal static class TemplateInstantiator
{
    /// <summary>Suffix of an instance's root name, as a fresh instance is named until its owner renames it.</summary>
    public const string CloneSuffix = "(Clone)";

    public static SceneObject Instantiate(TemplateObject model, ContentReporter reporter, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var context = new InstantiationContext(reporter);
        var root = Build(model, model.Name + CloneSuffix, parent, context, reporter);
        AssignFields(model, context);

        if (position is { } worldPosition)
        {
            root.Transform.Position = worldPosition;
        }

        if (rotation is { } worldRotation)
        {
            root.Transform.Rotation = worldRotation;
        }

        EngineRuntime.Current.ActivateInstantiatedTree(root);
        return root;
    }

    private static SceneObject Build(TemplateObject node, string name, Transform? parent, InstantiationContext context, ContentReporter reporter)
    {
        var obj = new SceneObject(name, node.Rect is not null)
        {
            Tag = node.Tag,
            Layer = node.Layer,
        };

        // Nothing can run hooks yet: the object only has its transform.
        if (!node.Active)
        {
            obj.SetActive(false);
        }

        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        ApplyTransform(node, obj.Transform);
        context.Add(node, obj);

        foreach (var componentNode in node.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(componentNode.Type, nonPublic: true)!;
            }
            catch (Exception exception) when (exception is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                reporter.Report(string.Empty, $"cannot create {componentNode.Type.Name} on '{node.Name}': {(exception.InnerException ?? exception).Message}");
                continue;
            }

            // Before attaching: toggling Enabled on an attached component would run its hooks.
            component.Enabled = componentNode.Enabled;
            obj.AddComponentSilently(component);
            context.Add(componentNode, component);
        }

        foreach (var child in node.Children)
        {
            Build(child, child.Name, obj.Transform, context, reporter);
        }

        return obj;
    }

    private static void ApplyTransform(TemplateObject node, Transform transform)
    {
        transform.LocalRotation = node.LocalRotation;
        transform.LocalScale = node.LocalScale;
        if (node.Rect is { } rect && transform is RectTransform rectTransform)
        {
            rectTransform.AnchorMin = rect.AnchorMin;
            rectTransform.AnchorMax = rect.AnchorMax;
            rectTransform.Pivot = rect.Pivot;
            rectTransform.SizeDelta = rect.SizeDelta;
            if (rectTransform.Parent is RectTransform)
            {
                rectTransform.LocalPosition = rectTransform.LocalPosition with { Z = node.LocalPosition.Z };
                rectTransform.AnchoredPosition = rect.AnchoredPosition;
            }
            else
            {
                // Without a rect parent the anchored position is the local position.
                rectTransform.AnchoredPosition = rect.AnchoredPosition;
                rectTransform.LocalPosition = new Vector3(rect.AnchoredPosition, node.LocalPosition.Z);
            }
        }
        else
        {
            transform.LocalPosition = node.LocalPosition;
        }
    }

    private static void AssignFields(TemplateObject node, InstantiationContext context)
    {
        foreach (var componentNode in node.Components)
        {
            var component = context.ComponentFor(componentNode);
            if (component is null)
            {
                continue;
            }

            foreach (var field in componentNode.Fields)
            {
                try
                {
                    field.Member.SetValue(component, field.Value.Materialize(context));
                }
                catch (Exception exception)
                {
                    context.Report(field.JsonPath, $"cannot assign {field.Member.Name}: {(exception.InnerException ?? exception).Message}");
                }
            }
        }

        foreach (var child in node.Children)
        {
            AssignFields(child, context);
        }
    }
}
