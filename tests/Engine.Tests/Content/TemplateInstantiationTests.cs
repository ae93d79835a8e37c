/*
 * Covers how a `Template` parsed from JSON becomes live objects: hook order, references, field
 * values, layout and placement. Most tests parse a string with `Template.FromJson`, instantiate it
 * once or twice and inspect the result, with no file involved. The `ContentFolder` field is still
 * needed, because it starts the runtime and clears `TemplateJournal`, so the first journal check
 * in a test sees hooks from that test alone.
 */
using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

public sealed class TemplateInstantiationTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Creation_hooks_of_every_component_run_before_any_activation_and_inactive_children_wait()
    {
        // The labels identify who wrote each journal entry. Two components on the root show the
        // order within an object, "Body" shows the order from parent to child, and "Hidden" starts
        // inactive.
        var template = Template.FromJson("""
            {
              "name": "Window",
              "transform": { "position": [1, 2, 0] },
              "components": [
                { "type": "JournalingComponent", "m_label": "root1" },
                { "type": "JournalingComponent", "m_label": "root2" }
              ],
              "children": [
                { "name": "Body", "components": [{ "type": "JournalingComponent", "m_label": "body" }] },
                { "name": "Hidden", "active": false, "components": [{ "type": "JournalingComponent", "m_label": "hidden" }] }
              ]
            }
            """);
        var parent = new SceneObject("Canvas");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);

        var instance = template.Instantiate(parent.Transform);

        // All three `Created` entries come before the first `Activated`, so a component can rely
        // on its neighbours having been created when it is activated. Nothing from "hidden" may
        // appear yet.
        Assert.Equal(
            ["root1:Created", "root2:Created", "body:Created", "root1:Activated", "root2:Activated", "body:Activated"],
            TemplateJournal.Lines);
        Assert.Equal("Window(Clone)", instance.Name);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        // The template's position is local to the parent: 10 + 1 = 11 and 0 + 2 = 2.
        Assert.Equal(new Vector3(11f, 2f, 0f), instance.Transform.Position);

        var hidden = instance.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveInHierarchy);
        TemplateJournal.Lines.Clear();
        hidden.SetActive(true);
        Assert.Equal(["hidden:Created", "hidden:Activated"], TemplateJournal.Lines);

        TemplateJournal.Lines.Clear();
        _content.Runtime.RunFrame(0.02);
        // `Started` waits for the next frame instead of following activation directly. "hidden"
        // was activated before that frame, so it starts in the same one, after the others.
        Assert.Equal(["root1:Started", "root2:Started", "body:Started", "hidden:Started"], TemplateJournal.Lines);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_is_created_only_when_the_parent_activates()
    {
        var template = Template.FromJson("""{ "components": [{ "type": "JournalingComponent", "m_label": "a" }] }""");
        var parent = new SceneObject("Pool");
        // Deactivated before instantiation, so the instance is never active in the hierarchy until
        // the parent is switched on. Its own active flag plays no part in the delay.
        parent.SetActive(false);

        var instance = template.Instantiate(parent.Transform);
        Assert.Empty(TemplateJournal.Lines);
        Assert.False(instance.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["a:Created", "a:Activated"], TemplateJournal.Lines);
    }

    [Fact]
    public void References_inside_a_template_point_into_each_instance()
    {
        // Paths in "ref" are resolved from the template's root, not from the object holding the
        // component. That is why "." on "Bow" means the archer. The same path "Bow/String" yields
        // an object for `m_target` and a transform for `m_pivot`, depending on the field's type.
        var template = Template.FromJson("""
            {
              "name": "Archer",
              "components": [{
                "type": "Mover",
                "m_target": { "ref": "Bow/String" },
                "m_partner": { "ref": "Bow" },
                "m_pivot": { "ref": "Bow/String" }
              }],
              "children": [
                { "name": "Bow", "components": [{ "type": "Mover", "m_target": { "ref": "." }, "m_speed": 4 }],
                  "children": [{ "name": "String" }] }
              ]
            }
            """);

        var first = template.Instantiate();
        var second = template.Instantiate();

        foreach (var instance in new[] { first, second })
        {
            var mover = instance.GetComponent<Mover>()!;
            var bow = instance.Transform.Find("Bow")!.SceneObject;
            var bowString = instance.Transform.Find("Bow/String")!;
            Assert.Same(bowString.SceneObject, mover.Target);
            Assert.Same(bow.GetComponent<Mover>(), mover.Partner);
            Assert.Same(bowString, mover.Pivot);
            Assert.Same(instance, bow.GetComponent<Mover>()!.Target);
            Assert.Equal(4f, mover.Partner!.Speed);
        }

        // Guards against references being resolved once and then reused, which would make the
        // second archer point at the first one's string.
        Assert.NotSame(first.GetComponent<Mover>()!.Target, second.GetComponent<Mover>()!.Target);
    }

    [Fact]
    public void Field_values_of_every_supported_kind_are_read_and_lists_are_not_shared_between_instances()
    {
        // Uses the full type name and short forms where the reader allows them: `m_offset` has two
        // numbers, `m_turn` is one angle, `m_anchor` is an object with x and y, and the second row
        // leaves out its price and levels.
        var template = Template.FromJson("""
            {
              "components": [{
                "type": "Fletch.Engine.Tests.Content.Mover",
                "m_speed": 2.5, "m_count": 7, "m_title": "hello",
                "m_tint": "#FF000080", "m_mood": "Angry", "m_abilities": ["Fly", "Swim"],
                "m_offset": [1, 2], "m_turn": 90, "m_area": [0, 0, 4, 3],
                "m_steps": [3, 1, 2], "m_weights": [0.5, 1.5],
                "m_rows": [{ "m_name": "red", "m_price": 100, "m_levels": [1, 2] }, { "m_name": "blue" }],
                "m_spring": { "m_stiffness": 3, "m_anchor": { "x": 1, "y": -1 } }
              }]
            }
            """);

        var mover = template.Instantiate().GetComponent<Mover>()!;

        Assert.Equal(0, template.ProblemCount);
        Assert.Equal(2.5f, mover.Speed);
        Assert.Equal(7, mover.Count);
        Assert.Equal("hello", mover.Title);
        // The last two hex digits are the alpha: 80 is 128 in decimal, so the value is 128 / 255,
        // slightly more than one half.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), mover.Tint);
        Assert.Equal(Mood.Angry, mover.Mood);
        Assert.Equal(Abilities.Fly | Abilities.Swim, mover.Abilities);
        // The missing third number becomes 0.
        Assert.Equal(new Vector3(1f, 2f, 0f), mover.Offset);
        // A lone number is a rotation in degrees about the Z axis. It is compared to three
        // decimals because the trip through a quaternion rounds.
        Assert.Equal(90f, mover.Turn.ToEuler().Z, 3);
        Assert.Equal(new Rect(0f, 0f, 4f, 3f), mover.Area);
        Assert.Equal([3, 1, 2], mover.Steps);
        Assert.Equal([0.5f, 1.5f], mover.Weights);
        Assert.Equal("red", mover.Rows[0].m_name);
        Assert.Equal(100, mover.Rows[0].m_price);
        Assert.Equal([1, 2], mover.Rows[0].m_levels);
        Assert.Equal("blue", mover.Rows[1].m_name);
        Assert.Equal(3f, mover.Spring.m_stiffness);
        Assert.Equal(new Vector2(1f, -1f), mover.Spring.m_anchor);

        // Changes the first instance, both its list and an object inside an array, before making
        // the second. If the template handed out its own parsed objects, 99 and the price of 1
        // would turn up there.
        mover.Steps.Add(99);
        mover.Rows[0].m_price = 1;
        var other = template.Instantiate().GetComponent<Mover>()!;
        Assert.Equal([3, 1, 2], other.Steps);
        Assert.Equal(100, other.Rows[0].m_price);
    }

    [Fact]
    public void Auto_properties_are_set_by_their_own_name_even_with_a_private_setter()
    {
        // `Clicks` and `LastText` are properties without `[SerializeField]`, and the JSON key is
        // the property name itself, not a backing field's name.
        var template = Template.FromJson("""{ "components": [{ "type": "ClickCounter", "Clicks": 3, "LastText": "x" }] }""");

        var counter = template.Instantiate().GetComponent<ClickCounter>()!;

        Assert.Equal((3, "x"), (counter.Clicks, counter.LastText));
        Assert.Equal(0, template.ProblemCount);
    }

    [Fact]
    public void Rect_transforms_take_their_layout_inside_a_rect_parent()
    {
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.RectTransform!.SetRootSize(new Vector2(1080f, 1920f));
        // "stretch" makes the window fill its parent, so its size follows the canvas. "Coins" is
        // pinned to the top right corner, with its pivot in its own top right corner, and the
        // negative offset pulls it inwards.
        var template = Template.FromJson("""
            {
              "name": "Wnd_Hud",
              "rectTransform": { "stretch": true },
              "children": [{
                "name": "Coins",
                "rectTransform": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-20, -30], "sizeDelta": [200, 80] }
              }]
            }
            """);

        var hud = template.Instantiate(canvas.Transform);

        var coins = hud.Transform.Find("Coins")!.SceneObject.RectTransform!;
        Assert.Equal(new Vector2(1080f, 1920f), hud.RectTransform!.Size);
        Assert.Equal(new Vector2(-20f, -30f), coins.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 80f), coins.Size);
        // Measured from the centre of the 1080 by 1920 window, the corner is at (540, 960). Adding
        // the offset of (-20, -30) gives (520, 930).
        Assert.Equal(new Vector3(520f, 930f, 0f), coins.LocalPosition);
    }

    [Fact]
    public void A_world_position_and_rotation_override_the_template_root()
    {
        var template = Template.FromJson("""{ "transform": { "position": [5, 5, 0], "scale": 2 } }""");
        var parent = new SceneObject("Level");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);

        // The position passed here is in world space although a parent is given. With the parent
        // at x = 100, the instance must end up at world x = 1, not at 101, and the template's own
        // (5, 5) is ignored.
        var instance = template.Instantiate(new Vector3(1f, 1f, 0f), QuaternionExtensions.FromZ(45f), parent.Transform);

        Assert.Equal(1f, instance.Transform.Position.X, 4);
        Assert.Equal(1f, instance.Transform.Position.Y, 4);
        Assert.Equal(45f, instance.Transform.EulerAngles.Z, 3);
        // Scale is not among the arguments, so the template's value stays; the single number 2
        // applies to all three axes.
        Assert.Equal(new Vector3(2f, 2f, 2f), instance.Transform.LocalScale);
    }

    [Fact]
    public void Disabled_components_and_object_flags_come_from_the_template()
    {
        var template = Template.FromJson("""
            { "name": "Coin", "tag": "Coin", "layer": 9,
              "components": [{ "type": "JournalingComponent", "enabled": false, "m_label": "off" }] }
            """);

        var coin = template.Instantiate();

        Assert.Equal("Coin", coin.Tag);
        Assert.Equal(9, coin.Layer);
        Assert.False(coin.GetComponent<JournalingComponent>()!.Enabled);
        // A disabled component on an active object is still created but not activated, so the
        // journal holds one entry.
        Assert.Equal(["off:Created"], TemplateJournal.Lines);
    }
}
