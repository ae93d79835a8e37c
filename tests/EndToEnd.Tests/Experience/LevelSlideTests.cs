using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>
/// From one sub-level to the next in the shipped game: the next level is on screen within a few frames of the last
/// one leaving, and every frame of the slide shows the one sky, edge to edge.
/// </summary>
public sealed class LevelSlideTests
{
    /// <summary>Frames of nothing but sky a player may see between two sub-levels.</summary>
    private const int MaxEmptyFrames = 2;

    /// <summary>How close the camera comes before the game counts the slide as done.</summary>
    private const float ArrivedDistance = 0.32f;

    [Fact]
    public void The_next_sub_level_slides_in_at_once_under_one_sky()
    {
        using var app = new AppHarness();

        // level_003 is the first stage of a top level of two.
        var session = new GameSession(app.DataDirectory, level: 3);
        session.AcceptAllConsents();
        int first = session.Game.CurrentSceneTemplateIndex;
        Assert.False(GameManager.Data.IsLastSubLevel(first), "level 3 is followed by a sub-level");
        var previous = session.Game.CurrentSceneTemplate!;
        session.PlaySolution(GameSession.Seconds(20));

        // Every frame from the solution's win until the next sub-level's camera has arrived: the longest run of
        // frames that show nothing of either level (a level shown for a single frame does not end a run).
        GameCamera? arriving = null;
        var emptyRun = 0;
        var shownStreak = 0;
        var longestEmpty = 0;
        var loadFrame = -1;
        for (var frame = 0; frame < GameSession.Seconds(GameManager.Data.m_loadNextLevelDelayWithoutWinScreen + 8); frame++)
        {
            session.Frames(1);
            var camera = Camera.Main ?? throw new InvalidOperationException($"no camera in frame {frame}");
            Rect view = ViewOf(camera);
            AssertSkyCovers(camera, view, frame);
            var level = session.Game.CurrentSceneTemplate;
            if (level is not null && !ReferenceEquals(level, previous) && loadFrame < 0)
            {
                loadFrame = frame;
                arriving = camera.GetComponent<GameCamera>();
            }

            if (level is not null && ShowsContent(level, camera, view))
            {
                shownStreak++;
                emptyRun = shownStreak >= 2 ? 0 : emptyRun;
            }
            else
            {
                emptyRun += shownStreak == 1 ? 2 : 1;
                shownStreak = 0;
                longestEmpty = Math.Max(longestEmpty, emptyRun);
            }

            // Until the slide counts as done (an interstitial may then pause the game).
            if (arriving is not null && Vector3.Distance(arriving.Transform.Position, arriving.GameplayStartPosition) <= ArrivedDistance)
            {
                break;
            }
        }

        Assert.True(loadFrame >= 0, "the next sub-level loaded");
        Assert.Equal(first + 1, session.Game.CurrentSceneTemplateIndex);
        Assert.True(arriving is not null && Vector3.Distance(arriving.Transform.Position, arriving.GameplayStartPosition) <= ArrivedDistance, "the next sub-level's camera arrived");
        Assert.True(longestEmpty <= MaxEmptyFrames, $"{longestEmpty} frames in a row of empty sky between the sub-levels (the next one loaded in frame {loadFrame})");
        session.Quit();
    }

    private static Rect ViewOf(Camera camera)
    {
        float halfHeight = camera.OrthographicSize;
        float halfWidth = halfHeight * camera.Aspect;
        Vector3 at = camera.Transform.Position;
        return new Rect(at.X - halfWidth, at.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
    }

    private static Rect BoundsOf(SpriteRenderer sprite)
    {
        Vector3 at = sprite.Transform.Position;
        Vector3 scale = sprite.Transform.LossyScale;
        Vector2 size = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return new Rect(at.X - (size.X * 0.5f), at.Y - (size.Y * 0.5f), size.X, size.Y);
    }

    /// <summary>Whether a sprite of the level itself (not of its camera) lies in the camera's view.</summary>
    private static bool ShowsContent(SceneObject level, Camera camera, Rect view)
    {
        var sprites = new List<SpriteRenderer>();
        level.GetComponentsInChildren(sprites);
        return sprites.Exists(sprite => sprite.Visible && sprite.SceneObject.ActiveInHierarchy && sprite.Sprite is not null
            && !sprite.Transform.IsChildOf(camera.Transform) && BoundsOf(sprite).Overlaps(view));
    }

    private static void AssertSkyCovers(Camera camera, Rect view, int frame)
    {
        var sky = camera.Transform.Find("Sky")?.SceneObject.GetComponent<SpriteRenderer>();
        Assert.True(sky is { Sprite: not null }, $"frame {frame}: the camera has no sky");
        Rect covered = BoundsOf(sky);
        Assert.True(
            covered.X <= view.X && covered.Y <= view.Y && covered.XMax >= view.XMax && covered.YMax >= view.YMax,
            $"frame {frame}: the sky {covered} leaves part of the view {view} bare");
    }
}
