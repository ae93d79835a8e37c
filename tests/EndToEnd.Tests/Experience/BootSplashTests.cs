/*
 * Steps a fresh session one frame at a time from its first frame and samples the boot splash until
 * FindSplash returns null. Each sample is compared with the one before, so the loading bar may
 * only grow and the opacity only fall. After the loop the last sample tells a real fade from a
 * sudden disappearance.
 */
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Scenes;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class BootSplashTests
{
    [Fact]
    public void The_splash_covers_the_whole_start_and_fades_only_once_the_first_level_is_there()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.Frames(1);
        var splash = FindSplash(session);
        Assert.NotNull(splash);
        Assert.Equal(1f, splash.Opacity);

        // Every frame until it is gone: the splash is fully up, or the level it fades into is loaded; the bar
        // never goes back and is full before the fade.
        float lastFill = 0f;
        float lastOpacity = 1f;
        bool sawMainSceneUnderSplash = false;
        var frames = 0;
        while (FindSplash(session) is { } current)
        {
            // Bounds the loop, so a splash that stays up fails the test after 15 seconds' worth of
            // frames instead of hanging it.
            Assert.True(frames++ < GameSession.Seconds(15), "the splash never went away");
            bool levelShown = GameManager.Instance is { CurrentSceneTemplate: not null };
            Assert.True(current.Opacity == 1f || levelShown, $"frame {frames}: the splash faded before a level was there");
            Assert.True(current.ShownFill >= lastFill, $"frame {frames}: the loading bar went back from {lastFill} to {current.ShownFill}");
            Assert.True(current.Opacity <= lastOpacity, $"frame {frames}: the fade went back");
            if (current.IsFading)
            {
                Assert.Equal(1f, current.ShownFill);
            }

            // Remembers whether the splash was ever seen with the main scene active but no level
            // yet; the check after the loop needs at least one such frame.
            sawMainSceneUnderSplash |= SceneManager.ActiveScene.Index == GameScenes.MainSceneIndex && !levelShown;
            lastFill = current.ShownFill;
            lastOpacity = current.Opacity;
            session.Frames(1);
        }

        Assert.True(sawMainSceneUnderSplash, "the main scene's first moments (before its level) ran under the splash");
        Assert.NotNull(session.Game.CurrentSceneTemplate);
        Assert.True(lastOpacity < 0.5f, $"the splash vanished at opacity {lastOpacity} instead of fading out");
    }

    /// <summary>
    /// Looks in the persistent scene first and then in the active one, so the splash is found in
    /// either. Destroyed instances are skipped, and null means that it is gone.
    /// </summary>
    private static BootSplash? FindSplash(GameSession session)
    {
        foreach (var scene in new[] { session.Runtime.Scenes.Persistent, session.Runtime.Scenes.ActiveScene })
        {
            var roots = new List<SceneObject>();
            scene.GetRootObjects(roots);
            if (roots.Select(root => root.GetComponentInChildren<BootSplash>()).FirstOrDefault(found => found is not null && !found.IsDestroyed) is { } splash)
            {
                return splash;
            }
        }

        return null;
    }
}
