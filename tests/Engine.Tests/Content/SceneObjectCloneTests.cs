/*
 * Checks what `EngineObject.Instantiate` does when it copies a live object instead of a template.
 * References to objects inside the copied tree must move to the copy, references to anything
 * outside must stay as they are, and field values are taken from the object's current state. The
 * tests also cover inactive originals, rect layout, copying by way of a component, and wired
 * listeners.
 */
using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

public sealed class SceneObjectCloneTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_clone_points_to_its_own_children_and_keeps_references_to_outside_objects()
    {
        var outside = new SceneObject("Camera");
        var template = Template.FromJson("""
            { "name": "RopeHolder",
              "components": [{ "type": "Mover", "m_speed": 6, "m_target": { "ref": "Link" }, "m_steps": [1, 2] }],
              "children": [{ "name": "Link", "components": [{ "type": "Mover" }] }] }
            """);
        var original = template.Instantiate();
        var originalMover = original.GetComponent<Mover>()!;
        var linkMover = original.Transform.Find("Link")!.SceneObject.GetComponent<Mover>()!;
        // The link's target lies outside the copied tree, whereas the root's target is the link
        // itself, so one clone shows both the kept and the redirected reference.
        linkMover.Target = outside;
        originalMover.RuntimeCounter = 42;
        // Differs from the 6 in the template, so a clone speed of 8 proves that the live value was
        // copied and the template was not read again.
        originalMover.SetSpeed(8f);

        var broken = new SceneObject("BrokenRopeHolder");
        var clone = EngineObject.Instantiate(original, broken.Transform);

        var cloneMover = clone.GetComponent<Mover>()!;
        var cloneLink = clone.Transform.Find("Link")!.SceneObject;
        // Each instantiation appends its own suffix: the first comes from the template, the second
        // from cloning that instance.
        Assert.Equal("RopeHolder(Clone)(Clone)", clone.Name);
        Assert.Same(broken.Transform, clone.Transform.Parent);
        Assert.Same(cloneLink, cloneMover.Target);
        Assert.Same(outside, cloneLink.GetComponent<Mover>()!.Target);
        Assert.Equal(8f, cloneMover.Speed);
        Assert.Equal(0, cloneMover.RuntimeCounter);
        Assert.Equal([1, 2], cloneMover.Steps);
        // Equal contents are not enough; a shared list would let a change in the clone reach the
        // original.
        Assert.NotSame(originalMover.Steps, cloneMover.Steps);
    }

    [Fact]
    public void A_clone_of_a_deactivated_blueprint_stays_inactive_until_activated_and_keeps_local_values()
    {
        var blueprint = new SceneObject("Blueprint");
        blueprint.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        // Added while the blueprint is still active, so its hooks have already been journaled by
        // the time it is switched off. The journal is cleared below so that just the copy's
        // entries count.
        blueprint.AddComponent<JournalingComponent>();
        blueprint.SetActive(false);
        TemplateJournal.Lines.Clear();

        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var copy = EngineObject.Instantiate(blueprint, parent.Transform);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(TemplateJournal.Lines);
        // The local position is kept and the parent's is added to it: 10 + 3 = 13 and 0 + 4 = 4.
        Assert.Equal(new Vector3(13f, 4f, 0f), copy.Transform.Position);

        copy.SetActive(true);
        Assert.Equal(["?:Created", "?:Activated"], TemplateJournal.Lines);
    }

    /// <summary>
    /// With false the panel stays a root, so its parent is null and the copy is made without one;
    /// with true both panels sit under the canvas. Position and size must match in either case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cloned_rect_keeps_its_place_with_or_without_a_rect_parent(bool underCanvas)
    {
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.RectTransform!.SetRootSize(new Vector2(1000f, 1000f));
        var panel = new SceneObject("Panel", isRect: true);
        if (underCanvas)
        {
            panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }

        var rect = panel.RectTransform!;
        rect.SizeDelta = new Vector2(50f, 60f);
        rect.LocalPosition = new Vector3(120f, -40f, 0f);
        var copy = EngineObject.Instantiate(panel, panel.Transform.Parent);

        Assert.Equal(rect.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(rect.SizeDelta, copy.RectTransform!.SizeDelta);
    }

    [Fact]
    public void Cloning_a_component_returns_the_same_component_of_the_copy()
    {
        var obj = new SceneObject("Pair");
        obj.AddComponent<Mover>().SetSpeed(1f);
        // The second of two components of the same type is cloned. Picking the first match on the
        // copy would give a speed of 1 instead of 2.
        var second = obj.AddComponent<Mover>();
        second.SetSpeed(2f);

        var copy = EngineObject.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.Equal(2f, copy.Speed);
        // Cloning a component copies the object that owns it; the new component is not added to
        // the original object.
        Assert.NotSame(obj, copy.SceneObject);
    }

    [Fact]
    public void Wired_listeners_of_a_clone_call_the_clone()
    {
        var template = Template.FromJson("""
            { "components": [
                { "type": "Clicker", "m_onClick": [{ "ref": "Panel", "component": "ClickCounter", "method": "OnClicked" }] }],
              "children": [{ "name": "Panel", "components": [{ "type": "ClickCounter" }] }] }
            """);
        var original = template.Instantiate();

        var clone = EngineObject.Instantiate(original);
        clone.GetComponent<Clicker>()!.OnClick.Invoke();

        // The copied call has to be aimed at the clone's own "Panel". Had it kept the old target,
        // the counts of 1 and 0 would be swapped.
        Assert.Equal(1, clone.Transform.Find("Panel")!.SceneObject.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, original.Transform.Find("Panel")!.SceneObject.GetComponent<ClickCounter>()!.Clicks);
    }
}
