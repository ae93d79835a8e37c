using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Services;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Plays the booted game headless for a number of frames: every level of both buckets in turn, loaded over and over,
/// with random presses on bows and drags (shots), random drags and taps anywhere, and taps on random buttons of the
/// open screens (which opens and closes every screen the game has, ads included). After each level load it counts the
/// live scene objects and components and the managed heap; every exception is collected.
/// </summary>
internal sealed class SoakRun
{
    private const int SettleFramesAfterLoad = 5;

    /// <summary>Where the screens' window templates are.</summary>
    private const string ScreenFolder = "templates/ui";

    private readonly SoakOptions m_options;
    private readonly Random m_random;
    private readonly SoakReport m_report = new();
    private readonly Dictionary<(string Level, int UiElements), (SoakLevelLoad Load, Dictionary<string, int> Types)> m_baselines = [];
    private readonly List<Component> m_components = [];
    private readonly List<Button> m_buttons = [];
    private readonly List<Car> m_cars = [];
    private readonly List<string> m_screens = [];
    private readonly List<AudioSource> m_sources = [];
    private HeadlessGame m_game = null!;

    public SoakRun(SoakOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_random = new Random(options.Seed);
    }

    public SoakReport Run(string dataDirectory)
    {
        try
        {
            m_game = HeadlessGame.Create(dataDirectory, m_options.Seed, contentDirectory: m_options.ContentDirectory, logSink: (level, line) =>
            {
                if (level == LogLevel.Error && line.Contains("Exception", StringComparison.Ordinal))
                {
                    m_report.Exceptions.Add(line);
                }
            });
            m_report.ReachedInteractive = m_game.RunToInteractive();
            m_screens.AddRange(Resources.Registry.ListIds(ScreenFolder)
                .Where(static id => id.StartsWith(ScreenFolder + "/Wnd_", StringComparison.Ordinal) && id.IndexOf('/', ScreenFolder.Length + 1) < 0 && !id.EndsWith("Wnd_MessageBox", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal));
            if (!m_report.ReachedInteractive)
            {
                return m_report;
            }

            Play();
            m_game.Runtime.NotifyQuit();
        }
        finally
        {
            Log.Reset();
        }

        return m_report;
    }

    private void Play()
    {
        GameManager game = HeadlessGame.Game!;
        GameManagerData data = GameManager.Data;
        var levels = new List<(int Bucket, int Index, string Id)>();
        for (int bucket = 0; bucket < data.m_sceneTemplatesBuckets.Length; bucket++)
        {
            data.difficulty_bucket = bucket;
            string[] templates = data.GetSceneTemplates();
            for (int index = 0; index < templates.Length; index++)
            {
                levels.Add((bucket, index, templates[index]));
            }
        }

        int round = 0;
        int next = 0;
        int framesLeft = m_options.Frames;
        int halfway = m_options.Frames / 2;
        bool secondHalfStarted = false;
        while (framesLeft > 0 && levels.Count > 0)
        {
            var (bucket, index, id) = levels[next];
            data.difficulty_bucket = bucket;
            m_game.ResetInput();
            CloseScreens();
            Frames(2, ref framesLeft);
            Guarded(() => game.LoadSceneTemplate(index));
            Frames(SettleFramesAfterLoad, ref framesLeft);
            SoakLevelLoad load = Count(round, id);
            m_report.Loads.Add(load);
            if (!secondHalfStarted && m_options.Frames - framesLeft >= halfway)
            {
                secondHalfStarted = true;
                m_report.MemoryFirstBytes = load.ManagedBytes;
            }

            m_report.MemoryLastBytes = load.ManagedBytes;
            CheckBaseline(load);

            int levelFrames = Math.Min(framesLeft, m_options.FramesPerLevel);
            while (levelFrames > 0)
            {
                int before = framesLeft;
                PlayRandomAction(ref framesLeft);
                levelFrames -= before - framesLeft;
                RecordScreens();
            }

            next = (next + 1) % levels.Count;
            if (next == 0)
            {
                round++;
            }
        }

        if (!secondHalfStarted)
        {
            m_report.MemoryFirstBytes = m_report.Loads.Count > 0 ? m_report.Loads[0].ManagedBytes : 0;
        }
    }

    private void CheckBaseline(SoakLevelLoad load)
    {
        var key = (load.Level, load.UiElements);
        Dictionary<string, int> types = CountComponentTypes();
        if (!m_baselines.TryGetValue(key, out var baseline))
        {
            m_baselines[key] = (load, types);
            return;
        }

        if (baseline.Load.Objects != load.Objects || baseline.Load.Components != load.Components)
        {
            IEnumerable<string> changed = types.Keys.Union(baseline.Types.Keys)
                .Where(type => types.GetValueOrDefault(type) != baseline.Types.GetValueOrDefault(type))
                .Order(StringComparer.Ordinal)
                .Select(type => $"{type} {baseline.Types.GetValueOrDefault(type)} -> {types.GetValueOrDefault(type)}");
            m_report.CountMismatches.Add(
                $"{load.Level} (round {load.Round}): {load.Objects} objects, {load.Components} components; first load (round {baseline.Load.Round}) had {baseline.Load.Objects} and {baseline.Load.Components}; {string.Join(", ", changed)}");
        }
    }

    private int CountPlayingOneShots()
    {
        int playing = 0;
        foreach (var scene in new[] { m_game.Runtime.Scenes.ActiveScene, m_game.Runtime.Scenes.Persistent })
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                m_sources.Clear();
                root.GetComponentsInChildren(m_sources, includeInactive: true);
                playing += m_sources.Count(static source => source.IsPlaying && !source.Loop);
            }
        }

        return playing;
    }

    private Dictionary<string, int> CountComponentTypes()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var scene in new[] { m_game.Runtime.Scenes.ActiveScene, m_game.Runtime.Scenes.Persistent })
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                m_components.Clear();
                root.GetComponentsInChildren(m_components, includeInactive: true);
                foreach (Component component in m_components)
                {
                    if (component is AudioSource { IsPlaying: true, Loop: false })
                    {
                        continue;
                    }

                    string name = component.GetType().Name;
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                }
            }
        }

        return counts;
    }

    private SoakLevelLoad Count(int round, string id)
    {
        int objects = m_game.Runtime.CountLiveObjects(out int components);

        // Sounds still playing are one-shot sources the audio manager removes when they end: not part of the level.
        components -= CountPlayingOneShots();
        int elements = 0;
        if (UIManager.InstanceBase?.ParentOfElements is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                if (parent.GetChild(i).SceneObject.GetComponent<UIElement>() is not null)
                {
                    elements++;
                }
            }
        }

        return new SoakLevelLoad(round, id, objects, components, elements, GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>Closes every open screen but the HUD, as a player backing out before the next level.</summary>
    private void CloseScreens()
    {
        Guarded(() => HeadlessGame.CloseScreens());

        // A full-screen ad left open would swallow the next level's input.
        if (PlatformServices.Hub?.Ads.CurrentAd is { CanClose: true } ad)
        {
            ad.Close();
        }
    }

    private void RecordScreens()
    {
        if (UIManager.InstanceBase?.ParentOfElements is not { } parent)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<UIElement>() is { } element)
            {
                m_report.ScreensSeen.Add(element.Name);
            }
        }
    }

    private void PlayRandomAction(ref int framesLeft)
    {
        m_game.ResetInput();
        var script = m_game.Input;
        int width = m_game.Runtime.ScreenWidth;
        int height = m_game.Runtime.ScreenHeight;
        Vector2 RandomPoint() => new(m_random.NextSingle() * width, m_random.NextSingle() * height);

        // An ad on screen: wait for it, and close it once it may be closed.
        if (PlatformServices.Hub?.Ads.CurrentAd is { } ad)
        {
            if (ad.CanClose && m_random.Next(4) == 0)
            {
                ad.Close();
            }

            Frames(30, ref framesLeft);
            return;
        }

        int roll = m_random.Next(100);
        if (roll < 8 && m_screens.Count > 0 && UIManager.InstanceBase is { } ui && EngineObject.IsAlive(ui))
        {
            // A screen no button leads to yet is opened as its button would; taps on its own buttons close it.
            string id = m_screens[m_random.Next(m_screens.Count)];
            if (Resources.GetTemplate(id) is { } template)
            {
                Guarded(() => ui.ActivateUniqueUIElement(template, UILifeTime.Permanent, true, (int)UILayer.Popup));
                m_report.ScreensOpened++;
            }

            Frames(m_random.Next(5, 60), ref framesLeft);
            return;
        }

        if (roll < 45 && TryPickButton() is { } button)
        {
            Vector2 point = button;
            script.Down(point.X, point.Y).Wait(2).Up();
            m_report.ButtonTaps++;
        }
        else if (roll < 75 && TryPickBow() is { } bow)
        {
            script.Down(bow.X, bow.Y);
            int legs = m_random.Next(2, 8);
            for (int i = 0; i < legs; i++)
            {
                Vector2 point = RandomPoint();
                script.Move(point.X, point.Y, m_random.Next(3, 15));
            }

            script.Up();
            m_report.Shots++;
        }
        else if (roll < 88)
        {
            Vector2 from = RandomPoint();
            Vector2 to = RandomPoint();
            script.Down(from.X, from.Y).Move(to.X, to.Y, m_random.Next(2, 20)).Up();
            m_report.Drags++;
        }
        else
        {
            Vector2 point = RandomPoint();
            script.Down(point.X, point.Y).Up();
            m_report.Taps++;
        }

        int limit = 200;
        while (!script.IsFinished && limit-- > 0 && framesLeft > 0)
        {
            Frames(1, ref framesLeft);
        }

        Frames(m_random.Next(5, 90), ref framesLeft);
    }

    /// <summary>The screen point of a random interactable button on the UI, or null.</summary>
    private Vector2? TryPickButton()
    {
        if (UIManager.InstanceBase is not { } ui || !EngineObject.IsAlive(ui))
        {
            return null;
        }

        m_buttons.Clear();
        ui.SceneObject.GetComponentsInChildren(m_buttons);
        m_buttons.RemoveAll(static button => !button.IsInteractable() || button.Transform is not RectTransform);
        if (m_buttons.Count == 0)
        {
            return null;
        }

        var rect = (RectTransform)m_buttons[m_random.Next(m_buttons.Count)].Transform;
        Vector3 centre = rect.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>The screen point of a random arrow's bow in the level, or null.</summary>
    private Vector2? TryPickBow()
    {
        if (HeadlessGame.Game?.CurrentSceneTemplate is not { } level || Camera.Main is not { } camera)
        {
            return null;
        }

        m_cars.Clear();
        level.GetComponentsInChildren(m_cars);
        m_cars.RemoveAll(static car => car.CarResetter is null);
        if (m_cars.Count == 0)
        {
            return null;
        }

        Vector3 arrow = m_cars[m_random.Next(m_cars.Count)].CarResetter!.ArrowPos;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(arrow.X, arrow.Y, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private void Frames(int count, ref int framesLeft)
    {
        for (int i = 0; i < count && framesLeft > 0; i++, framesLeft--)
        {
            Guarded(() => m_game.Runtime.RunFrame(m_game.Runtime.Options.HeadlessFrameDelta));
            m_report.FramesPlayed++;
        }
    }

    private void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            m_report.Exceptions.Add(exception.ToString());
        }
    }
}
