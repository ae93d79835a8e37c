/*
 * Checks that preferences survive a restart, and what happens with damaged files, interrupted
 * saves and unwritable folders. Creating another runtime on the same data folder stands for a new
 * run: values in memory are gone and only what reached the disk comes back. Some tests go through
 * the static Preferences, while others open a PreferenceStore directly on a path. Each test works
 * in its own temporary folder, which Dispose removes.
 */
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Device;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests from seeing each other's files. The path is only
    /// composed here and the folder is not created.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public PreferenceStoreTests()
    {
        EngineRuntime.Create(new EngineOptions { DataDirectory = _folder });
        Log.Sink = (_, line) => _log.Add(line);
    }

    private string FilePath => Path.Combine(_folder, PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        Log.Reset();
        // A test that never saves may leave no folder behind, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_new_run()
    {
        Preferences.SetInt("graphics_set", 1);
        Preferences.SetFloat("maxinter_timer", 45.125f);
        Preferences.SetString("exp_group", "B \"quoted\" ü");
        // Infinity has no JSON number form, so this value checks that the store writes it in some
        // other readable way.
        Preferences.SetFloat("odd", float.PositiveInfinity);
        Preferences.SetInt("gone", 3);
        Preferences.DeleteKey("gone");
        Assert.True(Preferences.Save());
        // Saving goes through a temporary file, which must be gone once the save has succeeded.
        Assert.False(File.Exists(FilePath + ".tmp"));

        EngineRuntime.Create(new EngineOptions { DataDirectory = _folder });

        Assert.Equal(1, Preferences.GetInt("graphics_set"));
        Assert.Equal(45.125f, Preferences.GetFloat("maxinter_timer"));
        Assert.Equal("B \"quoted\" ü", Preferences.GetString("exp_group"));
        Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("odd"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(0, Preferences.GetInt("review_prompt_done"));
        // The key exists but holds a string, so the caller's default of 7 is returned.
        Assert.Equal(7, Preferences.GetInt("exp_group", 7));
    }

    [Fact]
    public void Quitting_saves_what_components_wrote_in_their_quit_hook()
    {
        new SceneObject("Saver").AddComponent<QuitWriter>();

        // The quit hooks have to run before the store is saved, or the value written by QuitWriter
        // would be lost.
        EngineRuntime.Current.NotifyQuit();
        EngineRuntime.Create(new EngineOptions { DataDirectory = _folder });

        Assert.Equal(1, Preferences.GetInt("written_at_quit"));
    }

    [Fact]
    public void Changes_without_save_or_quit_are_not_written()
    {
        Preferences.SetInt("a", 1);

        EngineRuntime.Create(new EngineOptions { DataDirectory = _folder });

        Assert.False(Preferences.HasKey("a"));
    }

    /// <summary>
    /// In order: text that does not parse, a fraction stored as an int, an entry that is not an
    /// object, and a root that is not an object. Valid JSON of the wrong shape is thus treated as
    /// damage too.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "format": 1, "values": { "a": { "int": 1.5 } } }""")]
    [InlineData("""{ "format": 1, "values": { "a": 3 } }""")]
    [InlineData("[]")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, damaged);

        // The runtime was created before the damaged file was written, so this relies on the store
        // reading its file on use and not when the runtime is created.
        Assert.False(Preferences.HasKey("a"));
        Preferences.SetInt("b", 2);
        Assert.True(Preferences.Save());

        // The later save must not overwrite the evidence: exactly one set-aside copy exists and it
        // still has the damaged text.
        var aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.DefaultFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_log, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("b"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_previous_file_intact()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("level", 4);
        store.Save();
        // A crash mid-write leaves only the temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{ \"format\": 1, \"values\": { \"lev");

        var reopened = new PreferenceStore(FilePath);

        Assert.Equal(4, reopened.GetInt("level"));
        // The half-written file is not merely ignored but removed, and the value 4 comes from the
        // last complete save.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_save_into_an_unwritable_place_fails_without_throwing()
    {
        Directory.CreateDirectory(_folder);
        // A plain file stands where the store needs a folder, so the save fails without any change
        // to access rights.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        store.SetInt("a", 1);

        Assert.False(store.Save());
        // The changes stay marked as unsaved after the failure, so they are not mistaken for
        // stored ones.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_log, l => l.Contains("Cannot save preferences", StringComparison.Ordinal));
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default_and_DeleteAll_clears()
    {
        Preferences.SetFloat("x", 2f);

        // The float 2 is not converted to an int; a key of another kind reads like a missing one.
        Assert.Equal(5, Preferences.GetInt("x", 5));
        Assert.Equal("d", Preferences.GetString("x", "d"));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("x"));
    }

    private sealed class QuitWriter : Component
    {
        protected override void OnApplicationQuit() => Preferences.SetInt("written_at_quit", 1);
    }
}
