/*
 * Plays AudioSource components in a headless engine and checks their state against the voices the
 * mixer lists. Time moves only when a test calls RunFrames, so the expected positions follow from
 * the frame count. MakeSource puts a source on a fresh object and gives it the shared one-second
 * clip; the tests then start, pause, stop or disable it and look at both the source and
 * AudioMixer.Current.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 1000 samples at 1000 Hz last one second, which is four frames at the delta set below.
    /// </summary>
    private readonly AudioClip _oneSecond = AudioClip.Create("tone", new float[1000], 1000);

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own runtime. A frame
    /// advances 0.25 s.
    /// </summary>
    public AudioSourceTests() => EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.25 });

    private AudioSource MakeSource(bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = _oneSecond;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Playback_runs_on_engine_time_and_stops_at_the_clip_end()
    {
        var source = MakeSource();
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        EngineRuntime.Current.RunFrames(2);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Single(AudioMixer.Current.Voices);

        // Four frames have now run, 1.0 s in total, which is exactly the clip's length: reaching
        // the end already counts as finished.
        EngineRuntime.Current.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Empty(AudioMixer.Current.Voices);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_resumes_it()
    {
        var source = MakeSource();
        source.Play();
        EngineRuntime.Current.RunFrames(1);
        source.Pause();
        EngineRuntime.Current.RunFrames(3);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.25f, source.Time, 4);
        // A paused voice stays in the mixer's list and is flagged there, so the index 0 is valid.
        Assert.True(AudioMixer.Current.Voices[0].Paused);

        source.UnPause();
        EngineRuntime.Current.RunFrames(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_music_wraps_and_ignores_the_time_scale_but_follows_pitch()
    {
        var music = MakeSource(loop: true);
        music.Pitch = 2f;
        music.Play();
        // A time scale of zero would freeze a source that ran on scaled time at position 0.
        Time.TimeScale = 0f;

        EngineRuntime.Current.RunFrames(3); // 0.75 s real at double speed: 1.5 s into a 1 s loop

        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, 4);
    }

    [Fact]
    public void One_shots_overlap_and_disabling_stops_everything()
    {
        var source = MakeSource();
        var started = new List<string>();
        // Subscribed before the first start, so that the list records the starts in order.
        AudioMixer.Current.Started += (_, clip) => started.Add(clip.Name);
        var shortClip = AudioClip.Create("blip", new float[100], 1000);

        source.PlayOneShot(shortClip);
        source.PlayOneShot(_oneSecond, 0.5f);
        EngineRuntime.Current.RunFrames(1);
        Assert.Single(AudioMixer.Current.Voices); // the 0.1 s blip ended, the long one plays on
        // The half volume identifies the remaining voice as the second one-shot.
        Assert.Equal(0.5f, AudioMixer.Current.Voices[0].Volume, 4);
        // Play has not been called yet: a running one-shot alone makes the source count as
        // playing.
        Assert.True(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        EngineRuntime.Current.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Empty(AudioMixer.Current.Voices);
        Assert.Equal(["blip", "tone", "tone"], started);

        source.Play(); // a disabled source does not start
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_activated_with_a_clip()
    {
        var obj = new SceneObject("auto");
        // The object is inactive before the component is added, so the clip can be set before
        // activation triggers the start.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _oneSecond;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }
}
