/*
 * Tests the strip of markers that shows the progress through a top level's sub-levels. The
 * constructor boots a game and builds a bare strip of six markers in code, so the tests do not
 * depend on the shipped layout. Each test then sets the game's current template index, and in some
 * cases its sub-level counts, runs frames so that the display refreshes, and reads the markers.
 * The two end markers carry the numbers and icons of the current and the next top level, while the
 * four between them stand for sub-levels.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.LevelSelection;

public sealed class UILevelDisplayTests : IDisposable
{
    private readonly GameBootHarness m_game = new();
    private readonly UILevelDisplay m_display;

    public UILevelDisplayTests()
    {
        // A strip of two end markers and four sub-level markers.
        SceneObject strip = new("Strip", isRect: true);
        // The elements are assigned before any frame runs, so the display already has its markers
        // when it first updates.
        m_display = strip.AddComponent<UILevelDisplay>();
        m_display.m_levelDisplayElements = [.. Enumerable.Range(0, 6).Select(i => Marker(strip, i))];
        m_game.Frames(2);
    }

    public void Dispose() => m_game.Dispose();

    private static UILevelDisplayElement Marker(SceneObject strip, int index)
    {
        SceneObject marker = new("Marker" + index, isRect: true);
        marker.Transform.SetParent(strip.Transform, false);
        UILevelDisplayElement element = marker.AddComponent<UILevelDisplayElement>();
        element.m_doneObj = Child(marker, "Done");
        element.m_highlightObj = Child(marker, "Current");
        // The first and last of the six markers are the ends, the ones that get a label and an
        // icon; the sub-level markers go without.
        if (index == 0 || index == 5)
        {
            element.m_textLevel = Child(marker, "Label").AddComponent<Text>();
            element.m_imageIcon = Child(marker, "Icon").AddComponent<Image>();
        }

        return element;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        SceneObject child = new(name, isRect: true);
        child.Transform.SetParent(parent.Transform, false);
        // Starts hidden, so a mark that is active later was switched on after the strip was built.
        child.SetActive(false);
        return child;
    }

    /// <summary>
    /// The slice drops both end markers, so entry 0 here is marker 1 and stands for the first
    /// sub-level. Done and Current use the same slice, which keeps the three arrays aligned.
    /// </summary>
    private bool[] Shown => [.. m_display.m_levelDisplayElements[1..^1].Select(m => m!.SceneObject.ActiveSelf)];

    private bool[] Done => [.. m_display.m_levelDisplayElements[1..^1].Select(m => m!.IsDone)];

    private bool[] Current => [.. m_display.m_levelDisplayElements[1..^1].Select(m => m!.IsHighlighted)];

    [Fact]
    public void The_markers_follow_the_sub_levels_of_the_current_top_level_and_its_finish()
    {
        // A top level of at least four sub-levels; play its third.
        GameManagerData data = GameManager.Data;
        // With these counts, 1 + 1 + 2 = 4 sub-levels come before top level 3. Adding 2 to the
        // index of its first sub-level selects its third.
        data.m_subLevelCounts = [1, 1, 2, 4];
        m_game.Game.CurrentSceneTemplateIndex = data.GetRealLevelIndex(3) + 2;
        m_game.Frames(1);

        // Top level 3, counted from 0, is shown as 4, and the far end shows the one after it.
        Assert.Equal("4", m_display.m_levelDisplayElements[0]!.m_textLevel!.Value);
        Assert.Equal("5", m_display.m_levelDisplayElements[^1]!.m_textLevel!.Value);
        Assert.NotNull(m_display.m_levelDisplayElements[0]!.m_imageIcon!.Sprite);
        Assert.Equal([true, true, true, true], Shown);
        Assert.Equal([true, true, false, false], Done);
        Assert.Equal([false, false, true, false], Current);

        // A queued event is delivered while frames run and not at once, unlike ProcessEventNow, so
        // the frames below are needed before the result can be read.
        EventManager.QueueEvent(new LevelFinishConditionDoneEvent());
        m_game.Frames(2);
        Assert.True(m_display.LevelCompleted);
        // Finishing marks the third sub-level done although the current template index has not
        // moved on yet.
        Assert.Equal([true, true, true, false], Done);

        EventManager.ProcessEventNow(new LoadSceneEvent());
        m_game.Frames(1);
        Assert.False(m_display.LevelCompleted);
    }

    [Fact]
    public void A_short_top_level_hides_the_markers_it_does_not_need()
    {
        // A top level of three sub-levels, on its second.
        GameManager.Data.m_subLevelCounts = [1, 1, 3];
        // Top level 2 has three sub-levels, so the fourth marker has nothing to show.
        m_game.Game.CurrentSceneTemplateIndex = GameManager.Data.GetRealLevelIndex(2) + 1;
        m_game.Frames(1);

        Assert.Equal([true, true, true, false], Shown);
        // Limited to the three markers in use; the flags of the hidden fourth are left unchecked.
        Assert.Equal([false, true, false], Current[..3]);
        Assert.Equal([true, false, false], Done[..3]);
    }

    [Fact]
    public void On_the_last_top_level_the_far_end_shows_the_number_past_the_end_with_the_icons_starting_over()
    {
        List<string> lines = [];
        Log.Sink = (_, line) => lines.Add(line);
        Log.Enabled = true; // the game switches its log off at start-up
        string[] icons = GameManager.Data.m_topLevelIcons;
        int last = GameManager.Data.GetTopLevelCount() - 1;
        // Guards the case under test: the far end asks for icon last + 1, which must lie past the
        // end of the array for the icons to start over. With 10 top levels and 10 icons, last is
        // 9, the far end reads "11" and its icon is 10 % 10 = 0.
        Assert.True(last + 1 >= icons.Length, "the shipped bucket has at least as many top levels as icons");
        m_game.Game.CurrentSceneTemplateIndex = GameManager.Data.GetRealLevelIndex(last);
        m_game.Frames(2);

        UILevelDisplayElement farEnd = m_display.m_levelDisplayElements[^1]!;
        Assert.Equal((last + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), farEnd.m_textLevel!.Value);
        // Compares references, so it relies on Resources handing out the same sprite object for
        // the same name.
        Assert.Same(Resources.Get<Fletch.Engine.Rendering.Sprite>(icons[(last + 1) % icons.Length]), farEnd.m_imageIcon!.Sprite);
        Assert.Same(Resources.Get<Fletch.Engine.Rendering.Sprite>(icons[last % icons.Length]), m_display.m_levelDisplayElements[0]!.m_imageIcon!.Sprite);
        Assert.DoesNotContain(lines, line => line.Contains("Failed to get icon", StringComparison.Ordinal));
    }
}
