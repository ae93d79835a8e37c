/*
 * Checks the helpers that walk an object tree, measure UI elements on the screen and turn objects
 * into bytes and back. The constructor creates a runtime with a 1080 by 1920 screen for each test,
 * and the expected rectangles depend on that height. Child builds the small trees for the tag
 * search and the recursive activation.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class HelperFunctionsSceneTests
{
    public HelperFunctionsSceneTests() => EngineRuntime.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    private static SceneObject Child(SceneObject parent, string name, string tag = SceneObject.UntaggedTag)
    {
        var child = new SceneObject(name) { Tag = tag };
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Results come in depth-first order, so a2 precedes b. Without findDisabled the inactive b is
    /// left out together with b1, which was never switched off itself.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "a", "a2", "c" })]
    [InlineData(true, new[] { "a", "a2", "b", "b1", "c" })]
    public void Tag_search_goes_depth_first_below_the_root_and_into_inactive_objects(bool findDisabled, string[] expected)
    {
        // The root carries the searched tag too, yet is not expected: only objects below it count.
        var root = new SceneObject("root") { Tag = "Coin" };
        SceneObject a = Child(root, "a", "Coin");
        Child(a, "a1");
        Child(a, "a2", "Coin");
        SceneObject b = Child(root, "b", "Coin");
        Child(b, "b1", "Coin");
        Child(root, "c", "Coin");
        b.SetActive(false);

        List<SceneObject> found = HelperFunctions.FindGameObjectsWithTagWithinChildren(root, "Coin", findDisabled);

        Assert.Equal(expected, found.Select(o => o.Name));
    }

    [Fact]
    public void SetActiveRecursivelyExt_sets_every_descendant()
    {
        var root = new SceneObject("root");
        SceneObject child = Child(root, "child");
        SceneObject grandChild = Child(child, "grandChild");

        HelperFunctions.SetActiveRecursivelyExt(root, false);
        // ActiveSelf is each object's own flag. ActiveInHierarchy would be false for the
        // descendants as soon as the root is off and would prove nothing about them.
        Assert.False(root.ActiveSelf || child.ActiveSelf || grandChild.ActiveSelf);

        HelperFunctions.SetActiveRecursivelyExt(root, true);
        Assert.True(root.ActiveSelf && child.ActiveSelf && grandChild.ActiveSelf);
    }

    [Fact]
    public void GetRect_measures_from_the_top_of_the_screen_with_pivot_and_scale()
    {
        var element = new SceneObject("element", isRect: true).RectTransform!;
        element.SetRootSize(new Vector2(200f, 100f));
        element.Pivot = new Vector2(0.25f, 0.75f);
        element.LocalScale = new Vector3(2f, 2f, 1f);
        element.Position = new Vector3(500f, 1500f, 0f);

        Rect rect = HelperFunctions.GetRect(element);

        // Scaled by 2, the element is 400 by 200. The pivot lies 0.25 · 400 = 100 from the left
        // and 0.25 · 200 = 50 below the top. Screen y grows upwards but the result's y downwards,
        // so the top is 1920 - 1500 - 50 = 370.
        Assert.Equal(new Rect(500f - 100f, 1920f - 1500f - 50f, 400f, 200f), rect);
    }

    [Fact]
    public void Screen_point_test_uses_the_element_rectangle_in_screen_pixels()
    {
        var element = new SceneObject("button", isRect: true).RectTransform!;
        element.SetRootSize(new Vector2(200f, 100f));
        element.Position = new Vector3(540f, 960f, 0f);

        // With the pivot in the centre the element covers x 440 to 640 and y 910 to 1010. The
        // edges count as inside, so (640, 1010) passes and x = 641 does not.
        Assert.True(HelperFunctions.IsScreenPositionInRectangleBounds(new Vector2(620f, 1000f), element));
        Assert.True(HelperFunctions.IsScreenPositionInRectangleBounds(new Vector2(640f, 1010f), element)); // corner
        Assert.False(HelperFunctions.IsScreenPositionInRectangleBounds(new Vector2(641f, 960f), element));
    }

    /// <summary>
    /// Holds its data in public fields, not properties, so the round trip has to carry fields,
    /// including a list.
    /// </summary>
    private sealed class Record
    {
        public int level;
        public string name = string.Empty;
        public List<float> values = [];
    }

    [Fact]
    public void Objects_survive_the_round_trip_through_bytes_and_garbage_yields_nothing()
    {
        var original = new Record { level = 7, name = "Fletch", values = [1.5f, 2f] };

        Record? copy = HelperFunctions.ByteArrayToObject<Record>(HelperFunctions.ObjectToByteArray(original));

        Assert.NotNull(copy);
        Assert.Equal((7, "Fletch"), (copy.level, copy.name));
        Assert.Equal([1.5f, 2f], copy.values);
        // Bytes that don't hold a serialized object give null, not an exception.
        Assert.Null(HelperFunctions.ByteArrayToObject<Record>([0x00, 0x01, 0x7B]));
    }
}
