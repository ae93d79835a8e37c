using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>A new player's game headless, brought to the first level in play (consent accepted, menu tapped away).</summary>
internal static class FirstLevel
{
    public static GameSession Start(string dataDirectory)
    {
        var session = new GameSession(dataDirectory);
        session.RunUntil(() => GameUIManager.Instance?.GetUIElement("Wnd_PrivacyPolicy") is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(15), "the consent window came up");
        session.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        session.Frames(GameSession.Seconds(0.5));
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        session.Frames(GameSession.Seconds(0.3));
        Assert.False(session.Hud.IsMenuOpen);
        return session;
    }

    /// <summary>
    /// Loads a level template of the active bucket in place of the current one and waits until it can be played:
    /// the camera has slid it in, and a bonus coins offer that opened on its arrival is declined.
    /// </summary>
    public static void LoadTemplate(this GameSession session, int index)
    {
        session.Game.LoadSceneTemplate(index);
        session.Frames(GameSession.Seconds(4));
        if (session.UI.GetUIElement("Wnd_RandomBonusCoins") is { SceneObject.ActiveInHierarchy: true } bonus)
        {
            session.Tap(GameSession.DecliningButton(bonus));
            session.Frames(GameSession.Seconds(0.5));
        }

        Assert.Equal(1f, Time.TimeScale);
    }

    public static LevelManager Level => LevelManager.Instance ?? throw new InvalidOperationException("no level is loaded");

    /// <summary>A world point on the engine's screen (pixels, origin bottom-left).</summary>
    public static Vector2 ToScreen(Vector3 world)
    {
        var screen = (Camera.Main ?? throw new InvalidOperationException("no main camera")).WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public static void Press(this GameSession session, Vector2 screen) => session.Play([new PointerDownStep(screen)], 10);

    public static void MoveTo(this GameSession session, Vector2 screen, int frames = 1) => session.Play([new PointerMoveStep(screen, frames)], frames + 10);

    public static void Release(this GameSession session) => session.Play([new PointerUpStep()], 10);
}
