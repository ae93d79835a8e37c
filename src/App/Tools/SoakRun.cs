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
/// open screens (which opens and closes every screen the game has, ads included). After each level load it waits for a
/// quiet point (no coin flyer, particle burst, one-shot sound or timed removal alive), then counts the live scene
/// objects and components and the managed heap; every exception is collected.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    private const int SettleFramesAfterLoad = 5;

    /// <summary>Longest wait for a quiet point after a load (four seconds of game time).</summary>
    private const int QuietWaitFrames = 240;

    /// <summary>Where the screens' window templates are.</summary>
    private const string ScreenFolder = "templates/ui";

    private readonly SoakOptions m_options;
    private readonly Random m_random;
    private readonly SoakReport m_report = new();
    private readonly Dictionary<string, (SoakLevelLoad Load, Dictionary<string, int> Types, bool Judged)> m_baselines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ((int Objects, int Components) Counts, int Round, string Level, bool Judged)> m_windowBaselines = new(StringComparer.Ordinal);
    private readonly List<(int Index, string Group, double Value)> m_objectSamples;
    private readonly List<(int Index, string Group, double Value)> m_windowSamples;
    private readonly Dictionary<string, string> m_groupNames = new(StringComparer.Ordinal);
    private readonly List<Component> m_components = [];
    private readonly List<Button> m_buttons = [];
    private readonly List<Car> m_cars = [];
    private readonly List<string> m_screens = [];
    private readonly List<AudioSource> m_sources = [];
    private HeadlessGame m_game = null!;
    private SoakWindow? m_window;

    public SoakRun(SoakOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_random = new Random(options.Seed);

        // The heap is judged while the run records: everything the records need is allocated now, not as they grow.
        // A window run is timed; it plays at most its frame rate.
        long frames = options.Window ? (long)(options.Duration.TotalSeconds * 60) : options.Frames;
        int loads = (int)Math.Min(1 << 20, (frames / Math.Max(1, options.FramesPerLevel)) + 16);
        m_report.Loads.Capacity = loads;
        m_objectSamples = new List<(int Index, string Group, double Value)>(loads);
        m_windowSamples = new List<(int Index, string Group, double Value)>(loads * 24);
    }

    public SoakReport Run(string dataDirectory)
    {
        try
        {
            if (m_options.Window)
            {
                m_window = new SoakWindow(Fletch.Engine.Raylib.Window.WindowSettings.DefaultWidth, Fletch.Engine.Raylib.Window.WindowSettings.DefaultHeight, m_options.PlantedNativeBytesPerFrame, m_options.Duration);
            }

            // The window opens before the game's first scene builds, so that the game lays out for the window's size.
            m_game = HeadlessGame.Create(dataDirectory, m_options.Seed, contentDirectory: m_options.ContentDirectory, configure: _ => m_window?.Open(Fletch.Engine.Hosting.EngineRuntime.Current), logSink: (level, line) =>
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
            if (m_window is not null && m_options.Screenshot is { } screenshot)
            {
                m_report.ScreenshotWritten = m_window.TrySaveScreenshot(screenshot);
            }

            m_game.Runtime.NotifyQuit();
        }
        finally
        {
            Log.Reset();
            Dispose();
        }

        return m_report;
    }

    /// <summary>Closes the window of a window run (the end of <see cref="Run"/> does it too).</summary>
    public void Dispose()
    {
        m_window?.Dispose();
        m_window = null;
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
        int framesLeft = m_options.Window ? int.MaxValue : m_options.Frames;
        m_report.FirstJudgedLoad = int.MaxValue;
        OpenEveryScreenOnce(ref framesLeft);
        while (framesLeft > 0 && levels.Count > 0)
        {
            var (bucket, index, id) = levels[next];
            data.difficulty_bucket = bucket;
            m_game.ResetInput();
            CloseScreens();
            Frames(2, ref framesLeft);
            Guarded(() => game.LoadSceneTemplate(index));
            m_options.AfterLevelLoad?.Invoke();
            Frames(SettleFramesAfterLoad, ref framesLeft);

            // Coin flyers, particle bursts and sounds of the last level are still about: count once they are gone.
            bool quiet = WaitUntilQuiet(ref framesLeft);
            Dictionary<string, (int Objects, int Components)> windows = CountWindows();
            SoakLevelLoad load = Count(round, id, windows);
            if (round > 0 && m_report.FirstJudgedLoad == int.MaxValue)
            {
                m_report.FirstJudgedLoad = m_report.Loads.Count;
                m_report.FirstRoundSeconds = m_window?.Elapsed.TotalSeconds ?? 0;
            }

            m_report.Loads.Add(load);
            if (quiet)
            {
                // Counts are compared after warm-up: the first round builds caches, pools and the boot's leftovers go.
                m_report.QuietLoads++;
                m_window?.SampleQuietPoint();
                CheckBaseline(load, windows, judged: round > 0);
            }
            else
            {
                m_report.LoadsNeverQuiet++;
            }

            int levelFrames = Math.Min(framesLeft, m_options.FramesPerLevel);
            while (levelFrames > 0)
            {
                int before = framesLeft;
                PlayRandomAction(ref framesLeft);
                levelFrames -= before - framesLeft;
                RecordScreens();
            }

            next = (next + 1) % levels.Count;
            if (next == 0 && ++round == m_options.Rounds)
            {
                break;
            }
        }

        m_report.FirstJudgedLoad = Math.Min(m_report.FirstJudgedLoad, m_report.Loads.Count);
        var memory = new List<(int Index, string Group, double Value)>();
        for (int i = m_report.FirstJudgedLoad; i < m_report.Loads.Count; i++)
        {
            memory.Add((i, m_report.Loads[i].Level, m_report.Loads[i].ManagedBytes));
        }

        m_report.Memory = SoakTrend.Fit(memory, SoakReport.MemoryLimit);
        m_report.Objects = SoakTrend.Fit(m_objectSamples, SoakReport.ObjectLimit);
        m_report.WindowObjects = SoakTrend.Fit(m_windowSamples, SoakReport.ObjectLimit);
        if (m_window is not null)
        {
            JudgeWindow(m_window);
        }
    }

    /// <summary>The window soak's verdict: the resident set's trend over every sample after warm-up.</summary>
    private void JudgeWindow(SoakWindow window)
    {
        double roundEnd = m_report.FirstJudgedLoad < m_report.Loads.Count ? m_report.FirstRoundSeconds : double.PositiveInfinity;
        double warmUp = Math.Max(roundEnd, (m_options.WarmUp ?? SoakOptions.DefaultWarmUp(m_options.Duration)).TotalSeconds);
        m_report.Window = new SoakWindowReport(window.Samples, window.QuietSamples, warmUp) { TexturesAfterWarmUp = [.. window.TexturesFirstSeenAfter(warmUp)], Totals = SoakWindow.DescribeTotals() };
        if (m_options.MemoryLog is { } path)
        {
            m_report.Window.WriteCsv(path);
        }
    }

    /// <summary>
    /// Part of the warm-up: every screen opens once (its window instance and whatever it makes on first use, such as
    /// the skin preview, exist from then on), so that a lazily made object does not look like growth later.
    /// </summary>
    private void OpenEveryScreenOnce(ref int framesLeft)
    {
        foreach (string id in m_screens)
        {
            if (framesLeft <= 0 || UIManager.InstanceBase is not { } ui || !EngineObject.IsAlive(ui) || Resources.GetTemplate(id) is not { } template)
            {
                return;
            }

            Guarded(() => ui.ActivateUniqueUIElement(template, UILifeTime.Permanent, true, (int)UILayer.Popup));
            m_report.ScreensOpened++;
            Frames(30, ref framesLeft);
            RecordScreens();
            CloseScreens();
            Frames(10, ref framesLeft);
        }
    }

    /// <summary>Plays idle frames until no transient effect is alive; false when the wait ran out first.</summary>
    private bool WaitUntilQuiet(ref int framesLeft)
    {
        for (int waited = 0; waited < QuietWaitFrames && framesLeft > 0; waited++)
        {
            if (IsQuiet())
            {
                return true;
            }

            Frames(1, ref framesLeft);
        }

        return IsQuiet();
    }

    /// <summary>No coin flyer (or other moving icon), particle burst, one-shot sound, timed removal or full-screen ad is alive.</summary>
    private bool IsQuiet()
    {
        if (m_game.Runtime.PendingDelayedDestroyCount > 0 || PlatformServices.Hub?.Ads.CurrentAd is not null)
        {
            return false;
        }

        foreach (var scene in new[] { m_game.Runtime.Scenes.ActiveScene, m_game.Runtime.Scenes.Persistent })
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                m_components.Clear();
                root.GetComponentsInChildren(m_components, includeInactive: false);
                foreach (Component component in m_components)
                {
                    bool transient = component switch
                    {
                        UIFlyerSpawner spawner => spawner.FlyersActive,
                        UIMoveToTarget => true,
                        ParticleSystem particles => !particles.Loop && particles.ParticleCount > 0,
                        AudioSource source => source.IsPlaying && !source.Loop,
                        _ => false,
                    };
                    if (transient)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Compares a quiet load after warm-up with the first quiet load after warm-up of the same level, the windows left
    /// out (each is made once and reused, at any time); each window is compared with its own first count. During the
    /// warm-up the records are only made, so that filling them later does not grow the heap being judged.
    /// </summary>
    private void CheckBaseline(SoakLevelLoad load, Dictionary<string, (int Objects, int Components)> windows, bool judged)
    {
        int loadIndex = m_report.Loads.Count - 1;
        string levelGroup = GroupName("level ", load.Level);
        if (judged)
        {
            m_objectSamples.Add((loadIndex, levelGroup, load.Objects));
        }

        foreach (var (name, counts) in windows)
        {
            string windowGroup = GroupName("window ", name);
            if (!m_windowBaselines.TryGetValue(name, out var first))
            {
                m_windowBaselines[name] = (counts, load.Round, load.Level, judged);
                continue;
            }

            if (!judged)
            {
                continue;
            }

            m_windowSamples.Add((loadIndex, windowGroup, counts.Objects));
            if (!first.Judged)
            {
                m_windowBaselines[name] = (counts, load.Round, load.Level, true);
            }
            else if (first.Counts != counts)
            {
                AddMismatch(
                    $"window {name} after {load.Level} (round {load.Round}): {counts.Objects} objects, {counts.Components} components; first seen after {first.Level} (round {first.Round}) with {first.Counts.Objects} and {first.Counts.Components}");
                m_windowBaselines[name] = (counts, load.Round, load.Level, true);
            }
        }

        if (!m_baselines.TryGetValue(load.Level, out var baseline))
        {
            // The record (with its type table) is made once; the first judged load refills it in place.
            m_baselines[load.Level] = (load, CountComponentTypes(new Dictionary<string, int>(StringComparer.Ordinal)), judged);
            return;
        }

        if (!judged)
        {
            return;
        }

        if (!baseline.Judged)
        {
            CountComponentTypes(baseline.Types);
            m_baselines[load.Level] = (load, baseline.Types, true);
            return;
        }

        m_report.CountsCompared++;
        if (baseline.Load.Objects != load.Objects || baseline.Load.Components != load.Components)
        {
            Dictionary<string, int> types = CountComponentTypes(new Dictionary<string, int>(StringComparer.Ordinal));
            IEnumerable<string> changed = types.Keys.Union(baseline.Types.Keys)
                .Where(type => types.GetValueOrDefault(type) != baseline.Types.GetValueOrDefault(type))
                .Order(StringComparer.Ordinal)
                .Select(type => $"{type} {baseline.Types.GetValueOrDefault(type)} -> {types.GetValueOrDefault(type)}");
            AddMismatch(
                $"{load.Level} (round {load.Round}): {load.Objects} objects, {load.Components} components outside the windows; first load (round {baseline.Load.Round}) had {baseline.Load.Objects} and {baseline.Load.Components}; {string.Join(", ", changed)}");
        }
    }

    private void AddMismatch(string text)
    {
        if (++m_report.MismatchCount <= SoakReport.MaxMismatchesKept)
        {
            m_report.CountMismatches.Add(text);
        }
    }

    /// <summary>One string per group for the whole run.</summary>
    private string GroupName(string kind, string name)
    {
        string key = kind + name;
        if (!m_groupNames.TryGetValue(key, out string? shared))
        {
            m_groupNames[key] = shared = key;
        }

        return shared;
    }

    /// <summary>Objects and components of each window instance the UI manager keeps, by window name.</summary>
    private Dictionary<string, (int Objects, int Components)> CountWindows()
    {
        var windows = new Dictionary<string, (int Objects, int Components)>(StringComparer.Ordinal);
        if (UIManager.InstanceBase?.ParentOfElements is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                Transform child = parent.GetChild(i);
                if (child.SceneObject.GetComponent<UIElement>() is not null)
                {
                    int components = 0;
                    int objects = CountTree(child, ref components);
                    string name = windows.ContainsKey(child.SceneObject.Name) ? $"{child.SceneObject.Name}#{i}" : child.SceneObject.Name;
                    windows[name] = (objects, components);
                }
            }
        }

        return windows;
    }

    private int CountTree(Transform transform, ref int components)
    {
        m_components.Clear();
        transform.SceneObject.GetComponents(m_components);
        components += m_components.Count(static c => c is not AudioSource { IsPlaying: true, Loop: false });
        int objects = 1;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            objects += CountTree(transform.GetChild(i), ref components);
        }

        return objects;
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

    /// <summary>Components by type outside the window instances (what a count mismatch names).</summary>
    private Dictionary<string, int> CountComponentTypes(Dictionary<string, int> counts)
    {
        counts.Clear();
        Transform? windows = UIManager.InstanceBase?.ParentOfElements;
        foreach (var scene in new[] { m_game.Runtime.Scenes.ActiveScene, m_game.Runtime.Scenes.Persistent })
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                CountTypes(root.Transform, windows, counts);
            }
        }

        return counts;
    }

    private void CountTypes(Transform transform, Transform? windows, Dictionary<string, int> counts)
    {
        if (transform.Parent == windows && windows is not null && transform.SceneObject.GetComponent<UIElement>() is not null)
        {
            return;
        }

        m_components.Clear();
        transform.SceneObject.GetComponents(m_components);
        foreach (Component component in m_components)
        {
            if (component is not AudioSource { IsPlaying: true, Loop: false })
            {
                string name = component.GetType().Name;
                counts[name] = counts.GetValueOrDefault(name) + 1;
            }
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            CountTypes(transform.GetChild(i), windows, counts);
        }
    }

    private SoakLevelLoad Count(int round, string id, Dictionary<string, (int Objects, int Components)> windows)
    {
        int objects = m_game.Runtime.CountLiveObjects(out int components);

        // Sounds still playing are one-shot sources the audio manager removes when they end: not part of the level.
        components -= CountPlayingOneShots();
        foreach (var (windowObjects, windowComponents) in windows.Values)
        {
            objects -= windowObjects;
            components -= windowComponents;
        }

        return new SoakLevelLoad(round, id, objects, components, windows.Count, GC.GetTotalMemory(forceFullCollection: true));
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
            if (m_window is { } window)
            {
                if (window.Elapsed >= m_options.Duration || window.CloseRequested)
                {
                    framesLeft = 0;
                    return;
                }

                // The game's time steps as in the headless run (the same random play for a seed); the window paces it.
                Guarded(() => window.Frame(m_game.Runtime, () => m_game.Runtime.RunFrame(m_game.Runtime.Options.HeadlessFrameDelta)));
            }
            else
            {
                Guarded(() => m_game.Runtime.RunFrame(m_game.Runtime.Options.HeadlessFrameDelta));
            }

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
