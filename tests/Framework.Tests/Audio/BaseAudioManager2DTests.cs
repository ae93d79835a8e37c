/*
 * Tests the 2D audio manager: one-shot sounds, loops, music and the sounds it plays in answer to
 * bus events. Each test has a fresh runtime, a log capture and a list of clip names filled by the
 * mixer's Started event, so assertions see what really began to play. Managers are built from
 * small tables of silent clips named after their ids. Tests run frames themselves, which lets them
 * tell in which frame a sound ends or its source is cleaned up.
 */
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Audio;

public sealed class BaseAudioManager2DTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Field initialisers run in order and before the constructor body, so the runtime exists by
    /// the time the constructor subscribes to the current mixer.
    /// </summary>
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly LogCapture m_log = new();
    private readonly List<string> m_started = [];

    public BaseAudioManager2DTests() => AudioMixer.Current.Started += (_, clip) => m_started.Add(clip.Name);

    /// <summary>
    /// The log is static, so it is reset to keep this test's capture out of the next one.
    /// </summary>
    public void Dispose() => Log.Reset();

    /// <summary>A clip of <paramref name="seconds"/> at 1000 samples per second.</summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Each clip takes its row's id as its name, which is why m_started can be compared with sound
    /// ids. The volume of 0.5 is the value the one-shot test expects on its source.
    /// </summary>
    private static SoundTable Table(params (string Id, float Seconds)[] rows) => new()
    {
        m_dataArray = [.. rows.Select(row => new SoundData { m_ID = row.Id, m_clip = Clip(row.Id, row.Seconds), m_volume = 0.5f })],
    };

    private static BaseAudioManager2D CreateManager(SoundTable table)
    {
        var obj = new SceneObject("Audio");
        // The object is inactive while the component is added, so the sound table is in place
        // before activation starts the manager.
        obj.SetActive(false);
        BaseAudioManager2D manager = obj.AddComponent<BaseAudioManager2D>();
        manager.m_soundTable = table;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Counts the sources on the manager's own object, which reveals whether restarting a loop
    /// added another.
    /// </summary>
    private static int CountSources(Component owner)
    {
        var sources = new List<AudioSource>();
        owner.SceneObject.GetComponents(sources);
        return sources.Count;
    }

    private static SoundTable DefaultTable() => Table(
        ("click", 0.05f),
        ("open_window", 0.1f),
        ("close_window_or_messagebox", 0.1f),
        ("open_messagebox_info", 0.1f),
        ("open_messagebox_error", 0.1f),
        ("skin_unlock", 0.1f),
        ("skin_equip", 0.1f),
        ("loop", 0.5f),
        ("track_a", 10f),
        ("track_b", 10f));

    [Fact]
    public void Creation_sets_the_singleton_and_a_looping_music_source_on_its_own_object()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());

        Assert.Same(manager, BaseAudioManager2D.InstanceBase);
        Assert.NotNull(manager.MusicAudioSource);
        Assert.Same(manager.SceneObject, manager.MusicAudioSource!.SceneObject);
        Assert.True(manager.MusicAudioSource.Loop);

        // A new runtime clears the static instance, so a manager left by one test is not found by
        // the next.
        EngineRuntime.Create();
        Assert.Null(BaseAudioManager2D.InstanceBase);
    }

    [Fact]
    public void One_shot_is_kept_through_its_first_clean_up_and_removed_at_the_first_clean_up_after_it_ended()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());
        m_runtime.RunFrame(Frame);

        manager.PlaySound("click");
        AudioSource source = Assert.Single(manager.OneShotSources);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1f, source.Pitch);

        // 0.05 s at 1/60 s per frame: playing through frame 2, ended during frame 3.
        m_runtime.RunFrame(Frame);
        Assert.Single(manager.OneShotSources);
        m_runtime.RunFrame(Frame);
        Assert.Single(manager.OneShotSources);
        // The sound ended in the frame before, but its source was still listed then; the clean-up
        // of this frame is the first to find it ended.
        m_runtime.RunFrame(Frame);
        Assert.Empty(manager.OneShotSources);
        m_runtime.RunFrame(Frame);
        Assert.True(source.IsDestroyed);
    }

    [Fact]
    public void Every_play_starts_its_own_source_so_a_sound_overlaps_itself_but_not_inside_its_interval()
    {
        SoundTable table = Table(("click", 1f));
        // A repeat inside 0.05 s is refused and at most two voices may sound together. The clip
        // lasts a full second, so none ends by itself during the test.
        table.m_dataArray[0].m_minInterval = 0.05f;
        table.m_dataArray[0].m_maxVoices = 2;
        BaseAudioManager2D manager = CreateManager(table);

        manager.PlaySound("click");
        manager.PlaySound("click");
        Assert.Single(manager.OneShotSources);

        // After three frames the interval is over, so the next play gets a second source beside
        // the first, which is still sounding.
        m_runtime.RunFrames(3);
        manager.PlaySound("click");
        Assert.Equal(2, manager.OneShotSources.Count);
        Assert.Equal(["click", "click"], m_started);

        // A third voice stops the oldest, which is cleaned up like any ended one-shot.
        m_runtime.RunFrames(3);
        manager.PlaySound("click");
        m_runtime.RunFrame(Frame);
        Assert.Equal(2, manager.OneShotSources.Count);
        Assert.Equal(2, AudioMixer.Current.Voices.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not_in_table")]
    public void Empty_or_unknown_identifiers_play_nothing(string soundId)
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());

        manager.PlaySound(soundId);
        manager.StartLoopSound(soundId);

        Assert.Empty(manager.OneShotSources);
        Assert.Empty(m_started);
        // The lookup returns null for both inputs and does not throw.
        Assert.Null(manager.GetSoundData(soundId));
    }

    [Fact]
    public void Loop_starts_once_restarts_after_a_stop_and_keeps_its_source()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());

        manager.StartLoopSound("loop");
        m_runtime.RunFrames(3);
        // The loop is still playing, so this call changes nothing and m_started keeps its single
        // name.
        manager.StartLoopSound("loop");
        Assert.Equal(["loop"], m_started);

        manager.StopLoopSound("loop");
        // Counted after the stop, so an equal number later shows that the stopped source was kept
        // and used again.
        int sources = CountSources(manager);
        manager.StartLoopSound("loop");

        Assert.Equal(["loop", "loop"], m_started);
        Assert.Equal(sources, CountSources(manager));
        m_runtime.RunFrames(60);
        // A loop's source is not listed among the one-shots, even after many frames of clean-up.
        Assert.Empty(manager.OneShotSources);
    }

    [Fact]
    public void Music_already_playing_is_not_restarted_another_track_switches_at_once_and_an_unknown_one_stops()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());
        AudioSource music = manager.MusicAudioSource!;

        manager.PlayMusic("track_a");
        m_runtime.RunFrames(30);
        // Taken in mid-track: a restart would put the time back to 0, so an equal value shows that
        // the repeated call left the music alone.
        float before = music.Time;
        manager.PlayMusic("track_a");

        Assert.Equal(before, music.Time);
        Assert.Equal(["track_a"], m_started);

        // Another track takes over within the call itself: clip, playing flag and time 0 are all
        // checked before a frame has run.
        manager.PlayMusic("track_b");
        Assert.Equal("track_b", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Time);

        // An unknown id stops the current music; it does not let the old track go on.
        manager.PlayMusic("missing");
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Switched_off_music_is_silent_and_resumes_where_it_was_when_switched_on()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());
        AudioSource music = manager.MusicAudioSource!;
        manager.PlayMusic("track_a");
        m_runtime.RunFrames(30);
        float position = music.Time;

        manager.SetMusicEnabled(false);
        // Thirty frames pass while the music is off, so the equal position after switching on
        // shows that the track stood still meanwhile.
        m_runtime.RunFrames(30);
        Assert.False(music.IsPlaying);
        // The mixer is checked as well as the source, since a voice left there would mean the
        // track was still being mixed.
        Assert.DoesNotContain(AudioMixer.Current.Voices, voice => voice.Clip == music.Clip);

        manager.SetMusicEnabled(true);
        Assert.True(music.IsPlaying);
        Assert.Equal(position, music.Time, 3);

        // Music that was stopped stays stopped: switching off and on again brings back only a
        // track that switching off had interrupted.
        manager.StopMusic();
        manager.SetMusicEnabled(false);
        manager.SetMusicEnabled(true);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Ad_events_pause_and_resume_the_music()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());
        AudioSource music = manager.MusicAudioSource!;
        manager.PlayMusic("track_a");

        // ProcessEventNow delivers within the call, so the pause and the resume can be checked
        // without running a frame.
        EventManager.ProcessEventNow(new AdmaxRewardedAdShownEvent(0));
        Assert.True(music.IsPaused);
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(0));
        Assert.True(music.IsPlaying);

        EventManager.ProcessEventNow(new AdmaxUnrewardedAdShownEvent(1));
        Assert.True(music.IsPaused);
    }

    [Fact]
    public void Window_message_box_and_skin_events_play_their_sounds()
    {
        CreateManager(DefaultTable());

        // Ten events give the six sounds listed below, in that order. The Wnd_Box pair, whose
        // second argument is false, adds none; for an opening message box the second argument
        // chooses the error sound over the info sound.
        EventManager.ProcessEventNow(new UIWindowStateEvent(true, true, "Wnd_A"));
        EventManager.ProcessEventNow(new UIWindowStateEvent(false, true, "Wnd_A"));
        EventManager.ProcessEventNow(new UIWindowStateEvent(true, false, "Wnd_Box"));
        EventManager.ProcessEventNow(new UIWindowStateEvent(false, false, "Wnd_Box"));
        EventManager.ProcessEventNow(new MessageBoxEvent(true, true, 1));
        EventManager.ProcessEventNow(new MessageBoxEvent(true, false, 1));
        EventManager.ProcessEventNow(new MessageBoxEvent(false, false, 1));
        EventManager.ProcessEventNow(new UIMessageBoxClickedEvent());
        EventManager.ProcessEventNow(new SkinUnlockedEvent(3, false));
        EventManager.ProcessEventNow(new SkinEquippedEvent());

        Assert.Equal(
            ["open_window", "close_window_or_messagebox", "open_messagebox_error", "open_messagebox_info", "skin_unlock", "skin_equip"],
            m_started);
    }

    [Fact]
    public void A_repeated_identifier_is_refused_with_a_message_and_the_first_entry_plays()
    {
        // The two click entries differ in length, 0.05 s against 0.2 s, and stand at index 0 and
        // 2, the zero-based numbers quoted in the message.
        SoundTable table = Table(("click", 0.05f), ("other", 0.05f), ("click", 0.2f));
        BaseAudioManager2D manager = CreateManager(table);

        Assert.True(m_log.Contains(LogLevel.Error, "entry 2 repeats the identifier \"click\" of entry 0"));
        // Compares references, so the result must be entry 0 itself and not the later entry with
        // the same id.
        Assert.Same(table.m_dataArray[0], manager.GetSoundData("click"));
    }

    [Fact]
    public void Destruction_stops_listening_and_clears_the_singleton()
    {
        BaseAudioManager2D manager = CreateManager(DefaultTable());

        // Destruction takes effect at once, so the event sent next, with no frame between, would
        // still be heard by a manager that had stayed registered.
        EngineObject.DestroyImmediate(manager.SceneObject);
        EventManager.ProcessEventNow(new UIWindowStateEvent(true, true, "Wnd_A"));

        Assert.Null(BaseAudioManager2D.InstanceBase);
        Assert.Empty(m_started);
    }
}
