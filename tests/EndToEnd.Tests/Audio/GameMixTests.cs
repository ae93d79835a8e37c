using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.EndToEnd.Tests.Journey;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Audio;

/// <summary>The shipped game heard through its own mix: taps that used to be silent, the limiter, ducking, loops.</summary>
public sealed class GameMixTests
{
    /// <summary>Every sound start of the run: the table's id, the frame, and whether the consent window or an ad was up.</summary>
    private sealed class StartLog
    {
        private readonly Dictionary<AudioClip, string> m_ids = [];

        public StartLog(GameSession session)
        {
            foreach (SoundData row in AudioManager2D.Instance!.m_soundTable!.m_dataArray)
            {
                if (row.m_clip is { } clip)
                {
                    m_ids.TryAdd(clip, row.m_ID);
                }
            }

            AudioMixer.Current.Started += (_, clip) => Starts.Add((m_ids.GetValueOrDefault(clip, clip.Name), Time.FrameCount, session.UI.IsPrivacyPolicyWindowActive || session.Hub.Ads.CurrentAd is not null));
        }

        public List<(string Id, int Frame, bool Muted)> Starts { get; } = [];

        public IEnumerable<string> Since(int frame) => Starts.Where(start => start.Frame >= frame).Select(start => start.Id);
    }

    [Fact]
    public void Accepting_the_consent_window_the_first_tap_and_closing_an_ad_are_heard()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.RunToFirstLevel();
        var log = new StartLog(session);
        var consent = (UIPrivacyPolicy)session.UI.GetUIElement("Wnd_PrivacyPolicy")!;
        Assert.True(consent.SceneObject.ActiveInHierarchy);

        // "Accept all": nothing sounds while the window is up; its tap is heard once it has closed.
        int accepted = Time.FrameCount;
        session.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.UI.IsPrivacyPolicyDone, GameSession.Seconds(2), "the consent window closed");
        session.Frames(GameSession.Seconds(0.2));
        Assert.Contains(BaseSoundNames.button_click, log.Since(accepted));
        Assert.DoesNotContain(log.Starts, start => start.Muted && start.Frame >= accepted && IsEffect(start.Id));

        // The tap on the main menu that starts the level.
        int tapped = Time.FrameCount;
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        Assert.Equal([BaseSoundNames.button_click], log.Since(tapped).Where(IsEffect));

        // Closing an interstitial: the close tap is heard once the ad is gone, nothing while it shows.
        string unit = session.Hub.Settings.Ads.InterstitialAdUnitId;
        session.RunUntil(() => session.Hub.Ads.IsInterstitialReady(unit), GameSession.Seconds(15), "an interstitial is loaded");
        session.Hub.Ads.ShowInterstitial(unit);
        session.RunUntil(() => session.Hub.Ads.CurrentAd is not null, GameSession.Seconds(5), "the interstitial is on screen");
        int shown = Time.FrameCount;
        Assert.True(session.WatchAndCloseAd());
        session.Frames(GameSession.Seconds(0.2));
        Assert.Contains(BaseSoundNames.close_window_or_messagebox, log.Since(shown));
        Assert.DoesNotContain(log.Starts, start => start.Muted && start.Frame >= shown && IsEffect(start.Id));
    }

    [Fact]
    public void A_level_played_through_the_mix_stays_under_the_ceiling_ducks_the_music_and_loops_the_drawing_sound()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.AcceptAllConsents();
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        session.WaitForTheLevelToSlideIn();
        MixRecorder mix = MixRecorder.Attach(session.Runtime);
        AudioManager2D audio = AudioManager2D.Instance!;
        AudioSource music = audio.MusicAudioSource!;
        Assert.True(music.IsPlaying && music.IsMusic);
        AudioClip fanfare = audio.GetSoundData(SoundNames.level_finished)!.m_clip!;
        AudioClip drawing = audio.GetSoundData(SoundNames.drawing_loop)!.m_clip!;
        var drawingKeys = new HashSet<long>();
        var duckedMusic = new List<float>();
        var plainMusic = new List<float>();
        mix.AfterFrame = voices =>
        {
            float? musicVolume = voices.Where(voice => ReferenceEquals(voice.Clip, music.Clip)).Select(voice => (float?)voice.Volume).FirstOrDefault();
            bool fanfarePlaying = voices.Any(voice => ReferenceEquals(voice.Clip, fanfare));
            (fanfarePlaying ? duckedMusic : plainMusic).Add(musicVolume ?? -1f);
            drawingKeys.UnionWith(voices.Where(voice => ReferenceEquals(voice.Clip, drawing)).Select(voice => voice.Key));
        };

        // The drawing sound is one voice from the first stroke point to the release: it loops inside the mix.
        LevelManager level = session.Game.CurrentSceneTemplate!.GetComponent<LevelManager>()!;
        Assert.True(session.TryPlaySolution(GameSession.Seconds(20)));
        Assert.Equal(drawingKeys.Count, session.Game.CurrentSceneTemplate!.GetComponent<LevelSolution>()!.m_strokes.Length);
        session.Frames(GameSession.Seconds(0.5));
        Assert.True(level.FinishConditionDone);

        // Before the win fanfare the music plays at its table volume; under it, 6 dB down.
        Assert.Equal(music.Volume, plainMusic[0], 3);
        Assert.NotEmpty(duckedMusic);
        Assert.InRange(duckedMusic[^1], music.Volume * AudioMixer.MusicDuckGain * 0.95f, music.Volume * AudioMixer.MusicDuckGain * 1.05f);

        // Every effect of the table in one frame: the plain sum goes far over full scale, the mix never over the ceiling.
        mix.ResetPeaks();
        foreach (SoundData row in audio.m_soundTable!.m_dataArray.Where(row => row.m_kind != SoundKind.Music))
        {
            audio.PlaySound(row.m_ID);
        }

        session.Frames(GameSession.Seconds(1));
        Assert.True(mix.UnlimitedPeak > 1.5f, $"the burst summed to only {mix.UnlimitedPeak:0.00}");
        Assert.True(mix.Peak <= mix.Bus.Ceiling, $"the mix peaked at {mix.Peak:0.000}, over {mix.Bus.Ceiling}");
        Assert.True(mix.Peak > 0.7f * mix.Bus.Ceiling);
    }

    private static bool IsEffect(string id) => !id.StartsWith("bgm_", StringComparison.Ordinal);
}
