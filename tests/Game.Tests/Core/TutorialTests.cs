/*
 * Checks when tutorial pointers show and when the first level's drawing hand hides. TutorialTests
 * starts a game through GameRig, sets the number of completed levels, adds pointers and runs
 * frames so that TutorialEnabler can switch them. TutorialLevelManagerTests needs no game: it
 * builds a level with a hand and pushes events straight through the event queue. Both rely on
 * static engine or game state, so the setup has to come before the steps under test.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>Menu tutorial pointers, completing tutorials through the game manager, and the first level's hand.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly GameRig m_rig = new(levelCount: 2);

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Defines tut_skin at index 0, from 3 levels, and tut_levels at index 1, from 5 levels. The
    /// definitions must be in the data before the game starts, while the completed count is set
    /// afterwards on the running game's save data.
    /// </summary>
    private GameManagerData StartWithTutorials(int completedLevels)
    {
        GameManagerData data = m_rig.CreateData();
        data.m_tutorialObjDatas =
        [
            new TutorialObjData { id = "tut_skin", minCompletedLevels = 3 },
            new TutorialObjData { id = "tut_levels", minCompletedLevels = 5 },
        ];
        m_rig.StartGame(data);
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = completedLevels;
        return data;
    }

    /// <summary>
    /// The enabler sits on the button, not on the pointer it switches, so it stays on an active
    /// object while the pointer is hidden and can show it again.
    /// </summary>
    private (SceneObject Pointer, TutorialEnabler Enabler) AddPointer(string id, bool anyTutorial = false)
    {
        var button = new SceneObject("Button");
        var pointer = new SceneObject("Pointer");
        pointer.Transform.SetParent(button.Transform);
        TutorialEnabler enabler = button.AddComponent<TutorialEnabler>();
        enabler.m_objToEnable = pointer;
        enabler.m_tutorialId = id;
        enabler.m_anyTutorial = anyTutorial;
        return (pointer, enabler);
    }

    /// <summary>
    /// The threshold is inclusive: tut_skin is hidden at 2 completed levels and shown at 3. An
    /// unknown id stays hidden even at 10, unless anyTutorial is set; then the pointer follows
    /// whichever tutorial is active, here tut_skin from 3 levels on.
    /// </summary>
    [Theory]
    [InlineData("tut_skin", false, 2, false)]
    [InlineData("tut_skin", false, 3, true)]
    [InlineData("tut_levels", false, 4, false)]
    [InlineData("tut_unknown", false, 10, false)]
    [InlineData("tut_unknown", true, 3, true)]
    [InlineData("tut_unknown", true, 2, false)]
    public void A_pointer_shows_exactly_while_its_tutorial_is_active(string id, bool anyTutorial, int completedLevels, bool shown)
    {
        StartWithTutorials(completedLevels);
        (SceneObject pointer, _) = AddPointer(id, anyTutorial);

        m_rig.Runtime.RunFrames(1);

        Assert.Equal(shown, pointer.ActiveSelf);
    }

    [Fact]
    public void Completing_an_active_tutorial_saves_at_once_and_hides_its_pointer_for_good()
    {
        GameManagerData data = StartWithTutorials(3);
        (SceneObject pointer, _) = AddPointer("tut_skin");
        (SceneObject anyPointer, _) = AddPointer(string.Empty, anyTutorial: true);
        // Both pointers need a frame to settle before the completion, so the later checks see a
        // real change from shown to hidden.
        m_rig.Runtime.RunFrames(1);
        Assert.True(pointer.ActiveSelf);

        data.CompleteTutorialIfActive("tut_skin");
        m_rig.Runtime.RunFrames(1);

        Assert.False(pointer.ActiveSelf);
        Assert.False(anyPointer.ActiveSelf);
        Assert.True(File.Exists(GameManager.SaveDataManager.FilePath));
        // The save data stores the position in m_tutorialObjDatas, not the id, so tut_skin is
        // recorded as 0.
        Assert.Equal([0], GameManager.SaveDataManager.Data.m_completedTutorials);

        // At 5 levels tut_levels becomes active. The general pointer returns for it, while the
        // tut_skin pointer stays hidden although its own threshold is still met.
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = 5;
        m_rig.Runtime.RunFrames(1);
        Assert.False(pointer.ActiveSelf);
        Assert.True(anyPointer.ActiveSelf);
        Assert.True(data.IsTutorialActive("tut_levels", out int index));
        Assert.Equal(1, index);
    }

    /// <summary>
    /// One case has an unknown id with plenty of levels, the other a known id one level short of
    /// its threshold of 3.
    /// </summary>
    [Theory]
    [InlineData("tut_unknown", 10)]
    [InlineData("tut_skin", 2)]
    public void Completing_an_unknown_or_inactive_tutorial_writes_nothing(string id, int completedLevels)
    {
        GameManagerData data = StartWithTutorials(completedLevels);

        data.CompleteTutorialIfActive(id);

        Assert.False(File.Exists(GameManager.SaveDataManager.FilePath));
        Assert.Empty(GameManager.SaveDataManager.Data.m_completedTutorials!);
    }
}

/// <summary>The hand of the first level's drawing tutorial.</summary>
public sealed class TutorialLevelManagerTests
{
    private readonly TutorialLevelManager m_tutorial;
    private readonly SceneObject m_hand;

    public TutorialLevelManagerTests()
    {
        EngineRuntime.Create();
        var level = new SceneObject("Level");
        m_hand = new SceneObject("Hand");
        m_hand.Transform.SetParent(level.Transform);
        Animator animator = m_hand.AddComponent<Animator>();
        m_tutorial = level.AddComponent<TutorialLevelManager>();
        m_tutorial.m_animator = animator;
    }

    /// <summary>
    /// Queues and processes in one call, so the handlers have run when it returns and the tests can
    /// check the hand without running a frame.
    /// </summary>
    private void Send(BaseEvent baseEvent)
    {
        EventManager.QueueEvent(baseEvent);
        EventManager.Process(float.MaxValue);
    }

    [Fact]
    public void The_hand_hides_while_drawing_and_returns_after_a_crash_or_a_stopped_arrow()
    {
        Assert.True(m_tutorial.IsHandVisible);

        Send(new BeginDrawEvent());
        Assert.False(m_hand.ActiveSelf);

        Send(new CarCrashEvent());
        Assert.True(m_hand.ActiveSelf);

        // Drawing again hides the hand, so the last check passes only if the stop event itself
        // brings it back.
        Send(new BeginDrawEvent());
        Send(new CarStoppedEvent());
        Assert.True(m_hand.ActiveSelf);
    }

    [Fact]
    public void After_the_win_neither_a_crash_nor_a_stop_brings_the_hand_back()
    {
        Send(new LevelFinishConditionDoneEvent());
        Assert.True(m_tutorial.LevelCompleted);
        Assert.False(m_hand.ActiveSelf);

        Send(new CarCrashEvent());
        Send(new CarStoppedEvent());

        Assert.False(m_hand.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_tutorial_stops_listening()
    {
        // Only the component is destroyed. The hand stays alive and visible, so a handler that was
        // still registered would hide it on the next event.
        EngineObject.DestroyImmediate(m_tutorial);

        Send(new BeginDrawEvent());

        Assert.True(m_hand.ActiveSelf);
    }
}
