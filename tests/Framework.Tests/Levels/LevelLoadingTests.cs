/*
 * Writes small template files into a temporary content folder, starts an engine runtime on it and
 * checks how a manager switches levels, how a level number is read from an object name, and how a
 * loader fetches a level from a package. xUnit builds a new instance for each test, so the
 * constructor gives each one its own folder, runtime and event list. Destruction of an old level
 * and the stages of a package load take effect only as frames run, so tests call RunFrames, and
 * for the loader also Update, before they check those results.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Framework.Tests.Events;
using TesselHelpers;

namespace Fletch.Framework.Tests.Levels;

/// <summary>The scene template manager, the level number of a template, and the two-stage package loader.</summary>
public sealed class LevelLoadingTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-level-tests-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime m_runtime;
    /// <summary>
    /// Filled by the listener that the constructor registers. A test that loads twice clears it in
    /// between to see the events of the second load alone.
    /// </summary>
    private readonly List<LoadingSceneTemplateEvent> m_events = [];

    public LevelLoadingTests()
    {
        for (int i = 0; i < 4; i++)
        {
            // The two dollar signs make single braces plain JSON, so only {{i:00}} is filled: i =
            // 3 writes levels/Level_03.json with the name Level_03.
            Write($"levels/Level_{i:00}.json", $$"""{ "name": "Level_{{i:00}}", "components": [ { "type": "SceneTemplateBase" } ] }""");
        }

        Write("levels/nav.json", """{ "m_areas": [ [ [0, 0], [1, 0], [1, 1] ] ] }""");
        Write("levels/with_nav.json", """{ "name": "Level_09_nav", "components": [ { "type": "SceneTemplateBase", "m_navMeshData": { "asset": "levels/nav" } } ] }""");
        Write("levels/no_base.json", """{ "name": "Level_05" }""");

        // Packages: files for levels 3 and 4 (offset 2 in the file name), each holding one asset named by entry.
        Write("Android/bundle_5/Level_04.json", """{ "name": "Loaded_04" }""");
        // The two numbers differ: level 4 is in bundle_6 (level + 2), but its asset is Level_05
        // (level + 1).
        Write("Android/bundle_6/Level_05.json", """{ "name": "Loaded_05" }""");
        // Level 5 maps to this package, which opens but has no Level_06, so the failure comes in
        // the second stage.
        Write("Android/bundle_7/Level_99.json", """{ "name": "Misnamed" }""");

        m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = m_folder });
        EventManager.AddListener(new RecordingListener("levels", [], e => m_events.Add((LoadingSceneTemplateEvent)e)), LoadingSceneTemplateEvent.ID);
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed, so IOException is
        // dropped. Other exceptions still surface.
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The order of the ids becomes the order of the templates, so a position in the arguments is
    /// the index that Load takes.
    /// </summary>
    private SceneTemplateManager CreateManager(params string[] ids)
    {
        var manager = new SceneObject("Levels").AddComponent<SceneTemplateManager>();
        manager.m_sceneTemplates = [.. ids.Select(id => Resources.GetTemplate(id))];
        return manager;
    }

    private SceneTemplateManager CreateFourLevels() =>
        CreateManager("levels/Level_00", "levels/Level_01", "levels/Level_02", "levels/Level_03");

    /// <summary>
    /// With four levels, -5 is raised to 0, while 6 wraps round to 6 - 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 2)] // count + 2
    public void Load_clamps_negative_indices_and_wraps_large_ones(int requested, int loaded)
    {
        SceneTemplateManager manager = CreateFourLevels();

        manager.Init(requested);

        Assert.Equal(loaded, manager.CurrentSceneIndex);
        // Index, object name and parsed number must agree. The "(Clone)" suffix shows that the
        // current scene is an instance of the template.
        Assert.Equal($"Level_{loaded:00}(Clone)", manager.CurrentScene!.Name);
        Assert.Equal(loaded, manager.CurrentScene.GetComponent<SceneTemplateBase>()!.GetSceneTemplateIndex());
    }

    [Fact]
    public void Load_announces_before_and_after_and_replaces_the_level_at_the_end_of_the_frame()
    {
        SceneTemplateManager manager = CreateFourLevels();
        manager.Load(1);
        SceneObject first = manager.CurrentScene!;
        m_events.Clear();

        manager.Load(2);

        // Both events carry the same pair of indices; only the last flag tells the announcement
        // before the load from the one after it.
        Assert.Equal([(1, 2, false), (1, 2, true)], m_events.Select(e => (e.prevSceneIndex, e.newSceneIndex, e.newSceneLoaded)));
        // The old level outlives the call to Load and goes only when the next frame has run.
        Assert.False(first.IsDestroyed);
        m_runtime.RunFrames(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Level_02(Clone)", manager.CurrentScene!.Name);
    }

    [Fact]
    public void A_template_without_its_base_is_loaded_with_an_error_and_no_second_event()
    {
        var log = new LogCapture();
        SceneTemplateManager manager = CreateManager("levels/no_base");

        manager.Load(0);

        Assert.NotNull(manager.CurrentScene);
        Assert.True(log.Contains(LogLevel.Error, "Level Template has no 'SceneTemplateBase' Component! Add it!"));
        // The single false is the announcement before the load. The one after it is missing
        // because the template has no base component.
        Assert.Equal([false], m_events.Select(e => e.newSceneLoaded));
    }

    [Fact]
    public void Navigation_data_is_registered_while_its_level_is_loaded()
    {
        SceneTemplateManager manager = CreateManager("levels/with_nav", "levels/Level_01");

        manager.Load(0);
        // Held in a local, because the manager moves on to another level and this registration
        // must then be checked again.
        NavMeshDataInstance registration = manager.NavMeshDataInstance;
        Assert.True(registration.Valid);
        Assert.Single(NavMeshRegistry.Registered);

        // Level_01 has no navigation data, so the registry must end up empty and not just hold a
        // different entry.
        manager.Load(1);
        Assert.False(registration.Valid);
        Assert.Empty(NavMeshRegistry.Registered);
    }

    [Fact]
    public void SetSceneTemplatesArray_destroys_and_forgets_the_current_level()
    {
        SceneTemplateManager manager = CreateFourLevels();
        manager.Load(3);
        SceneObject level = manager.CurrentScene!;

        manager.SetSceneTemplatesArray([Resources.GetTemplate("levels/Level_00")]);
        m_runtime.RunFrames(1);

        Assert.True(level.IsDestroyed);
        Assert.Null(manager.CurrentScene);
        Assert.Equal(-1, manager.CurrentSceneIndex);
        Assert.Equal(1, manager.SceneCount);
    }

    /// <summary>
    /// Text after the digits is ignored, so Level_07_dark gives 7. Without an underscore, or
    /// without digits after it, the result is -1.
    /// </summary>
    [Theory]
    [InlineData("Level_07_dark", 7)]
    [InlineData("Level_12", 12)]
    [InlineData("Level_03(Clone)", 3)]
    [InlineData("Level07", -1)]
    [InlineData("Level_dark", -1)]
    public void The_level_number_comes_from_the_text_after_the_first_underscore(string name, int expected)
    {
        var log = new LogCapture();
        SceneTemplateBase sceneBase = new SceneObject(name).AddComponent<SceneTemplateBase>();

        Assert.Equal(expected, sceneBase.GetSceneTemplateIndex());
        // Comparing the two booleans checks both directions: an error for a failed parse, and none
        // for a good one.
        Assert.Equal(expected < 0, log.Contains(LogLevel.Error, $"Failed to parse scene template name to get level index. name: {name}"));
    }

    [Fact]
    public void The_loader_opens_the_package_then_loads_the_asset_named_by_the_entry()
    {
        var loader = new LevelTemplateLoader("bundle_{0}", 2);

        loader.StartLoad(4);
        // Starting level 4 makes room for entries 0 to 4; the lower ones exist but stay NotLoaded.
        Assert.Equal(5, loader.EntryCount);
        Assert.Equal(LevelData.State.NotLoaded, loader.GetState(3));
        Assert.Equal(LevelData.State.Creating, loader.GetState(4));

        // Each stage takes one frame and one Update. The first round opens the package and moves
        // Creating to Loading, the second delivers the asset.
        m_runtime.RunFrames(1);
        loader.Update();
        Assert.Equal(LevelData.State.Loading, loader.GetState(4));
        Assert.False(loader.IsLoadingFinished(4));
        Assert.Null(loader.GetLoadedLevel(4));

        m_runtime.RunFrames(1);
        loader.Update();
        Assert.True(loader.IsLoadingFinished(4));
        Assert.Equal("Loaded_05", loader.GetLoadedLevel(4)!.Name);
        Assert.False(loader.IsLoadingFinished(3));
    }

    [Fact]
    public void A_second_start_of_a_loading_or_loaded_level_does_nothing()
    {
        var loader = new LevelTemplateLoader("bundle_{0}", 2);
        loader.StartLoad(3);
        m_runtime.RunFrames(1);
        loader.Update();

        // A restart would put the state back to Creating, so Loading shows that the call was
        // ignored.
        loader.StartLoad(3);
        Assert.Equal(LevelData.State.Loading, loader.GetState(3));

        m_runtime.RunFrames(1);
        loader.Update();
        Template? loaded = loader.GetLoadedLevel(3);
        loader.StartLoad(3);
        m_runtime.RunFrames(2);
        loader.Update();

        Assert.Same(loaded, loader.GetLoadedLevel(3));
        Assert.Equal("Loaded_04", loaded!.Name);
    }

    [Theory]
    [InlineData(0)] // no package "Android/bundle_2"
    [InlineData(5)] // the package holds no "Level_06"
    public void A_missing_package_or_asset_finishes_with_no_level(int levelIndex)
    {
        var loader = new LevelTemplateLoader("bundle_{0}", 2);

        loader.StartLoad(levelIndex);
        // A good load needs two rounds; the third leaves time for a failure to settle.
        for (int i = 0; i < 3; i++)
        {
            m_runtime.RunFrames(1);
            loader.Update();
        }

        // A failed load also counts as finished, so a caller has to check the level for null as
        // well.
        Assert.True(loader.IsLoadingFinished(levelIndex));
        Assert.Null(loader.GetLoadedLevel(levelIndex));
    }

    private void Write(string relativePath, string text)
    {
        string path = Path.Combine(m_folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
