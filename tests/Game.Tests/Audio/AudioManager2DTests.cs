/*
 * Checks when AudioManager2D lets music, single effects and loops be heard: it depends on the
 * player's settings, on the UI and its consent flow, and on full-screen ads. Each test starts a
 * game in the rig, then builds the manager with CreateAudio and usually a UI with CreateUI. Clip
 * names are collected in m_started as the mixer starts them, so the list shows order and restarts.
 * State changes are followed by at least one frame where the manager has to react to them.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using Fletch.Game.Tests.Core;
using TesselHelpers;

namespace Fletch.Game.Tests.Audio;

public sealed class AudioManager2DTests : IDisposable
{
    private readonly GameRig m_rig = new();
    private readonly List<string> m_started = [];
    private readonly GameManager m_game;

    public AudioManager2DTests()
    {
        m_game = m_rig.StartGame();
        // Subscribed after StartGame, so clips started while the game boots are not in the list.
        AudioMixer.Current.Started += (_, clip) => m_started.Add(clip.Name);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The live settings object: a test changes a flag here and the manager sees it without a save.
    /// </summary>
    private static Settings PlayerSettings => GameManager.SaveDataManager.Data.m_settings;

    private static SoundTable Table()
    {
        string[] ids =
        [
            SoundNames.button_click, SoundNames.car_crash, SoundNames.coin_collected, SoundNames.key_collected,
            SoundNames.car_parked, SoundNames.level_finished, SoundNames.drawing_loop, MusicNames.bgm_ingame,
        ];
        // Each clip has 20,000 silent samples at 1,000 per second, so it lasts 20 seconds and does
        // not run out during a few frames.
        return new SoundTable
        {
            m_dataArray = [.. ids.Select(id => new SoundData { m_ID = id, m_clip = AudioClip.Create(id, new float[20000], 1000) })],
        };
    }

    private AudioManager2D CreateAudio()
    {
        var obj = new SceneObject("Audio");
        // The object is inactive while the component is added, so the sound table is in place
        // before the manager becomes active. The frame after activation lets it start up.
        obj.SetActive(false);
        AudioManager2D audio = obj.AddComponent<AudioManager2D>();
        audio.m_soundTable = Table();
        obj.SetActive(true);
        m_rig.Runtime.RunFrame(1.0 / 60.0);
        return audio;
    }

    private static ConsentUIManager CreateUI(bool privacyWindowShown)
    {
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.AddComponent<Canvas>();
        ConsentUIManager ui = canvas.AddComponent<ConsentUIManager>();
        // The template must be set before Init, because the window opens at start. Without a
        // template no window opens and the consent flow counts as over.
        if (privacyWindowShown)
        {
            ui.m_privacyPolicyTemplate = Template.FromJson("""{ "name": "Wnd_Privacy", "rectTransform": {}, "components": [{ "type": "UIEmptyElement" }] }""");
        }

        ui.Init(null, null, 0, 2, 1, 0);
        return ui;
    }

    [Fact]
    public void Sounds_play_when_effects_are_on_the_ui_exists_and_the_consent_flow_is_over()
    {
        AudioManager2D audio = CreateAudio();
        Assert.Same(audio, AudioManager2D.Instance);
        // With no UI manager in the scene yet, sounds are refused even though effects are on.
        Assert.False(audio.IsAllowedToPlaySounds());

        CreateUI(privacyWindowShown: false);
        Assert.True(audio.IsAllowedToPlaySounds());

        audio.PlaySound(SoundNames.button_click);
        Assert.Equal([SoundNames.button_click], m_started);

        PlayerSettings.sfxOn = false;
        Assert.False(audio.IsAllowedToPlaySounds());
        audio.PlaySound(SoundNames.button_click);
        // Still a single entry: the second click was dropped when effects were off.
        Assert.Single(m_started);
    }

    [Fact]
    public void Turning_effects_off_keeps_a_running_loop_which_still_stops()
    {
        AudioManager2D audio = CreateAudio();
        CreateUI(privacyWindowShown: false);
        audio.StartLoopSound(SoundNames.drawing_loop);

        PlayerSettings.sfxOn = false;
        m_rig.Runtime.RunFrames(5);
        // Asking again for a loop that already runs, now with effects off, must neither stop it
        // nor start a second one; the single entry in m_started at the end proves the latter.
        audio.StartLoopSound(SoundNames.drawing_loop);
        Assert.Contains(AudioMixer.Current.Voices, voice => voice.Clip.Name == SoundNames.drawing_loop);

        // Stopping must work whatever the effects setting says, otherwise the loop would run on.
        // The voice is gone after the next frame.
        audio.StopLoopSound(SoundNames.drawing_loop);
        m_rig.Runtime.RunFrame(1.0 / 60.0);
        Assert.DoesNotContain(AudioMixer.Current.Voices, voice => voice.Clip.Name == SoundNames.drawing_loop);
        Assert.Equal([SoundNames.drawing_loop], m_started);
    }

    [Fact]
    public void While_the_privacy_window_shows_neither_music_nor_effects_are_heard()
    {
        AudioManager2D audio = CreateAudio();
        ConsentUIManager ui = CreateUI(privacyWindowShown: true);
        // The track is requested while the window blocks it. The manager keeps the request, so no
        // second PlayMusic is needed once consent is given.
        audio.PlayMusic(MusicNames.bgm_ingame);
        m_rig.Runtime.RunFrame(1.0 / 60.0);

        Assert.True(ui.IsPrivacyPolicyWindowActive);
        Assert.False(audio.IsAllowedToPlaySounds());
        Assert.False(audio.MusicAudioSource!.Enabled);
        Assert.Empty(AudioMixer.Current.Voices);

        // Consent given: the window closes and the flow is done on the next frame; the track starts then.
        ui.GetUIElement("Wnd_Privacy")!.SceneObject.SetActive(false);
        m_rig.Runtime.RunFrames(2);

        Assert.True(audio.IsAllowedToPlaySounds());
        Assert.True(audio.MusicAudioSource.IsPlaying);
    }

    [Fact]
    public void The_music_setting_switches_the_music_on_the_next_frame()
    {
        AudioManager2D audio = CreateAudio();
        CreateUI(privacyWindowShown: false);
        audio.PlayMusic(MusicNames.bgm_ingame);
        m_rig.Runtime.RunFrame(1.0 / 60.0);
        Assert.True(audio.MusicAudioSource!.IsPlaying);

        PlayerSettings.musicOn = false;
        m_rig.Runtime.RunFrame(1.0 / 60.0);
        Assert.False(audio.MusicAudioSource.Enabled);

        PlayerSettings.musicOn = true;
        m_rig.Runtime.RunFrame(1.0 / 60.0);
        Assert.True(audio.MusicAudioSource.IsPlaying);
        // Two starts: switching the setting off disables the source, and switching it on starts
        // the track anew, with no PlayMusic from the test.
        Assert.Equal([MusicNames.bgm_ingame, MusicNames.bgm_ingame], m_started);
    }

    [Fact]
    public void While_a_full_screen_ad_shows_the_music_is_off_and_no_effect_starts()
    {
        // ShowAd can only succeed with a loaded ad, so the load is awaited before anything else.
        m_rig.RunUntil(() => m_game.m_admaxManager!.State == AdmaxState.AdLoaded);
        AudioManager2D audio = CreateAudio();
        CreateUI(privacyWindowShown: false);
        audio.PlayMusic(MusicNames.bgm_ingame);

        Assert.True(m_game.m_admaxManager!.ShowAd((int)GameAdIds.rewarded));
        // ShowAd returns before the ad is on screen. The state is awaited first, and one more
        // frame lets the audio manager react to it.
        m_rig.RunUntil(() => m_game.m_admaxManager.State == AdmaxState.AdShowing);
        m_rig.Runtime.RunFrame(1.0 / 60.0);

        Assert.False(audio.MusicAudioSource!.Enabled);
        Assert.False(audio.IsAllowedToPlaySounds());
        audio.PlaySound(SoundNames.button_click);
        // The click was refused, not postponed: only the music's first start is listed.
        Assert.Equal([MusicNames.bgm_ingame], m_started);

        // An ad cannot be closed at once, so the test waits for CanClose, closes it, and then
        // waits for the manager to leave the showing state.
        m_rig.RunUntil(() => m_rig.Hub.Ads.CurrentAd is { CanClose: true });
        m_rig.Hub.Ads.CurrentAd!.Close();
        m_rig.RunUntil(() => m_game.m_admaxManager.State != AdmaxState.AdShowing);
        m_rig.Runtime.RunFrame(1.0 / 60.0);

        Assert.True(audio.MusicAudioSource.IsPlaying);
        Assert.True(audio.IsAllowedToPlaySounds());
    }

    [Fact]
    public void Game_events_play_their_sounds()
    {
        CreateAudio();
        CreateUI(privacyWindowShown: false);

        // ProcessEventNow runs the handlers before it returns, so the list can be checked without
        // running frames.
        EventManager.ProcessEventNow(new CarCrashEvent());
        EventManager.ProcessEventNow(new CurrencyCollectedEvent((int)CurrencyType.Coin, 1));
        EventManager.ProcessEventNow(new CurrencyCollectedEvent((int)CurrencyType.Key, 1));
        // Type 7 has no sound of its own: three currency events give only the coin and the key
        // sound in the expected list.
        EventManager.ProcessEventNow(new CurrencyCollectedEvent(7, 1));
        EventManager.ProcessEventNow(new FinishTriggeredEvent());
        EventManager.ProcessEventNow(new LevelFinishConditionDoneEvent());

        Assert.Equal([SoundNames.car_crash, SoundNames.coin_collected, SoundNames.key_collected, SoundNames.car_parked, SoundNames.level_finished], m_started);
    }

    [Fact]
    public void Destroying_the_manager_stops_the_music()
    {
        AudioManager2D audio = CreateAudio();
        CreateUI(privacyWindowShown: false);
        audio.PlayMusic(MusicNames.bgm_ingame);
        // The source is kept in a local because the manager that exposes it is destroyed next.
        AudioSource music = audio.MusicAudioSource!;

        EngineObject.DestroyImmediate(audio);

        Assert.False(music.IsPlaying);
        Assert.Null(AudioManager2D.Instance);
    }

    /// <summary>A UI manager whose consent dialog applies, so a set privacy template opens at start.</summary>
    private sealed class ConsentUIManager : UIManager
    {
        protected override bool ConsentDialogApplies() => true;
    }
}
