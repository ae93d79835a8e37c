using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;
using Fletch.EndToEnd.Tests.Journey;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// A data folder the game cannot write to, met by a new player in the real game: every failed save is ignored by the
/// game's logic, reported once per cause on the error output, and the player sees a small notice once, which does not
/// stand in the way of play.
/// </summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly AppHarness m_app = new();
    private readonly List<(LogLevel Level, string Line)> m_lines = [];

    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    private string SaveFile => Path.Combine(m_app.DataDirectory, SaveDataManager.SaveFileName + ".dat");

    private List<string> SaveErrors => [.. m_lines.Where(l => l.Level == LogLevel.Error && l.Line.StartsWith("save data:", StringComparison.Ordinal)).Select(l => l.Line)];

    [Fact]
    public void A_folder_in_place_of_the_save_shows_the_notice_once_reports_once_and_the_player_plays_on()
    {
        Directory.CreateDirectory(SaveFile);
        var session = new GameSession(m_app.DataDirectory);
        Log.Sink = (level, line) => m_lines.Add((level, line)); // the runtime starts from a fresh log
        session.RunUntil(() => GameUIManager.Instance?.Hud is not null, GameSession.Seconds(15), "the game UI came up");
        var consent = (UIPrivacyPolicy)session.UI.GetUIElement("Wnd_PrivacyPolicy")!;

        // Accepting saves the choice at once: the first failed save.
        session.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.UI.IsPrivacyPolicyDone, GameSession.Seconds(2), "the consent window closed");

        SceneObject notice = session.Game.SaveFailedNotice ?? throw new Xunit.Sdk.XunitException("no notice after the failed save");
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(SaveFailedNotice.Message, notice.GetComponentInChildren<Text>()!.Value);
        string error = Assert.Single(SaveErrors);
        Assert.Contains(SaveFile, error, StringComparison.Ordinal);

        // A tap on the notice reaches the game below it: the level starts.
        Assert.True(session.Hud.IsMenuOpen);
        session.Tap(notice.GetComponent<Image>()!);
        Assert.False(session.Hud.IsMenuOpen, "the tap through the notice started the level");

        // The notice goes by itself; winning the level saves (and fails) again, without a second notice or line.
        session.RunUntil(() => session.Game.SaveFailedNotice is not { } shown || !EngineObject.IsAlive(shown), GameSession.Seconds(6), "the notice went away");
        session.RunUntil(() => Camera.Main?.GetComponent<GameCamera>() is { } camera && Vector3Distance(camera) < 0.05f, GameSession.Seconds(8), "the level slid in");
        int failedBefore = session.Save.FailedSaveCount;
        session.PlaySolution(GameSession.Seconds(20));
        session.RunUntil(() => session.Save.FailedSaveCount > failedBefore, GameSession.Seconds(5), "the save after the won level was tried");

        Assert.True(session.Game.SaveFailedNotice is not { } again || !EngineObject.IsAlive(again), "the notice shows once per run");
        Assert.Single(SaveErrors);
        Assert.Equal(1, session.Save.Data.m_levelsCompletedCount);
        Assert.True(Directory.Exists(SaveFile), "the folder in the way is left alone");
        session.Quit();
        Assert.Single(SaveErrors);
    }

    private static float Vector3Distance(GameCamera camera) =>
        System.Numerics.Vector3.Distance(camera.Transform.Position, camera.GameplayStartPosition);
}
