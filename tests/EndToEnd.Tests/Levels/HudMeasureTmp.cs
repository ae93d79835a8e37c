/*
 * Starts a session, enters the first level and writes the world-space bounds of the HUD's visible
 * images and texts to a text file, followed by those of the bottom banner. It asserts nothing
 * about the numbers; they are there to be read beside level coordinates.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Services.Presentation;

namespace Fletch.EndToEnd.Tests.Levels;

public sealed class HudMeasureTmp
{
    [Fact]
    public void Measure()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.RunUntil(() => GameUIManager.Instance?.Hud is not null, GameSession.Seconds(15), "ui");
        session.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.UI.IsPrivacyPolicyDone, GameSession.Seconds(2), "consent");
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        session.Frames(240);
        var cam = Camera.Main!;
        // Converts one screen point through the main camera; a rectangle is converted by passing
        // two opposite corners.
        Vector2 W(Vector2 s) { var w = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, 10)); return new(w.X, w.Y); }
        var rects = new List<RectTransform>();
        session.Hud.SceneObject.GetComponentsInChildren(rects);
        var canvas = session.Hud.GetComponentInParent<Canvas>()!.RootCanvas;
        // The writer replaces an earlier file but does not create the folder, so /tmp/lv must
        // exist.
        using var w = new StreamWriter("/tmp/lv/hud.txt");
        foreach (var rt in rects)
        {
            // Inactive objects and pure containers, with neither an Image nor a Text, are left
            // out.
            if (!rt.SceneObject.ActiveInHierarchy || (rt.SceneObject.GetComponent<Image>() is null && rt.SceneObject.GetComponent<Text>() is null)) continue;
            var r = canvas.ScreenRectOf(rt);
            var a = W(new Vector2(r.X, r.Y)); var b = W(new Vector2(r.X + r.Width, r.Y + r.Height));
            // The path is built from the element upwards and stops below the HUD itself, giving
            // for example "InLevel/Hint".
            string path = rt.Name; for (var t = rt.Parent; t is not null && t != session.Hud.Transform; t = t.Parent) path = t.Name + "/" + path;
            w.WriteLine($"{path,-60} x {a.X:F2}..{b.X:F2}  y {a.Y:F2}..{b.Y:F2}");
        }
        // The banner is not among the HUD's rectangles, so its place comes from the service layout
        // for the current screen size.
        var layout = new ServiceOverlayLayout(session.Runtime.ScreenWidth, session.Runtime.ScreenHeight);
        var banner = layout.Banner(Fletch.Services.Ads.BannerPosition.BottomCenter);
        var ba = W(new Vector2(banner.X, banner.Y)); var bb = W(new Vector2(banner.X + banner.Width, banner.Y + banner.Height));
        w.WriteLine($"BANNER x {ba.X:F2}..{bb.X:F2} y {ba.Y:F2}..{bb.Y:F2}  screen {session.Runtime.ScreenWidth}x{session.Runtime.ScreenHeight}");
    }
}
