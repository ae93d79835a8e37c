using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// Plays every sound of a game in 2-D: one-shot effects by identifier (a new audio source each, cleaned up once it
/// has ended), looping effects (one kept source per identifier) and one music track on the audio source of its own
/// scene object. It reacts to window, message box, skin and ad events of the bus. Games derive from it to add their
/// own events and the rules that decide when sound effects may be heard.
/// </summary>
public class BaseAudioManager2D : Component, IEventListener
{
    private const int OneShotCapacity = 100;

    private static BaseAudioManager2D? s_instanceBase;

    /// <summary>All sounds and music of the game (designer setting).</summary>
    public SoundTable? m_soundTable;

    protected readonly List<AudioSource> m_audioSourceList = new(OneShotCapacity);

    protected readonly Dictionary<string, AudioSource> m_loopAudioSources = [];

    protected readonly Dictionary<string, SoundData> m_soundDataCache = [];

    protected AudioSource? m_musicAudioSource;

    // The music the game asked for (PlayMusic without a later StopMusic), so a source switched back on resumes it.
    private bool m_musicRequested;

    private float m_musicResumeTime;

    // Sounds asked for while effects were muted (an ad or the consent window still up), with the unscaled time
    // after which they are too late to play.
    private readonly List<(string Id, float Deadline)> m_pendingSounds = [];

    static BaseAudioManager2D() => EngineRuntime.RuntimeCreated += static _ => s_instanceBase = null;

    /// <summary>The audio manager of the running game, set when it is created.</summary>
    public static BaseAudioManager2D? InstanceBase => s_instanceBase;

    /// <summary>The music source (the audio source on the manager's own object).</summary>
    public AudioSource? MusicAudioSource => m_musicAudioSource;

    /// <summary>One-shot sources still in the manager's list.</summary>
    public IReadOnlyList<AudioSource> OneShotSources => m_audioSourceList;

    public virtual void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent.id)
        {
            case AdmaxRewardedAdShownEvent.ID:
            case AdmaxUnrewardedAdShownEvent.ID:
                m_musicAudioSource?.Pause();
                break;
            case AdmaxClosedAdEvent.ID:
                m_musicAudioSource?.UnPause();

                // The ad's own close tap: heard as soon as the game may sound again.
                PlaySoundWhenAllowed(BaseSoundNames.close_window_or_messagebox);
                break;
            case MessageBoxEvent.ID:
                if (baseEvent is MessageBoxEvent { isOpening: true } messageBox)
                {
                    PlaySound(messageBox.isError ? BaseSoundNames.open_messagebox_error : BaseSoundNames.open_messagebox_info);
                }

                break;
            case SkinUnlockedEvent.ID:
                PlaySound(BaseSoundNames.skin_unlock);
                break;
            case SkinEquippedEvent.ID:
                PlaySound(BaseSoundNames.skin_equip);
                break;
            case UIWindowStateEvent.ID:
                if (baseEvent is UIWindowStateEvent { soundsEnabled: true } window)
                {
                    PlaySound(window.isOpening ? BaseSoundNames.open_window : BaseSoundNames.close_window_or_messagebox);
                }

                break;
        }
    }

    /// <summary>True when sound effects may start; the framework always allows them.</summary>
    public virtual bool IsAllowedToPlaySounds() => true;

    /// <summary>
    /// Starts a one-shot effect on a new source; the same sound may overlap itself within its row's voice rule (a
    /// start too soon after the last one is dropped, the oldest voice over the cap is stopped).
    /// </summary>
    public virtual void PlaySound(string soundId)
    {
        if (!IsAllowedToPlaySounds() || GetSoundData(soundId) is not { } data)
        {
            return;
        }

        if (data.m_clip is { } clip && !AudioMixer.Current.MayStart(clip))
        {
            return;
        }

        AudioSource source = CreateSource(data, loop: false);
        source.Play();
        m_audioSourceList.Add(source);
    }

    /// <summary>
    /// Plays <paramref name="soundId"/> now if effects may sound, else as soon as they may, unless that is more than
    /// <paramref name="within"/> seconds away: for a tap that itself ends the mute (closing an ad, accepting the
    /// consent window), which would otherwise never be heard.
    /// </summary>
    public void PlaySoundWhenAllowed(string soundId, float within = 1f)
    {
        if (IsAllowedToPlaySounds())
        {
            PlaySound(soundId);
        }
        else if (GetSoundData(soundId) is not null)
        {
            m_pendingSounds.Add((soundId, Time.UnscaledTime + within));
        }
    }

    /// <summary>Sounds waiting for the mute to end (see <see cref="PlaySoundWhenAllowed"/>).</summary>
    public int PendingSoundCount => m_pendingSounds.Count;

    /// <summary>Starts the looping effect of <paramref name="soundId"/> unless it is playing already.</summary>
    public virtual void StartLoopSound(string soundId)
    {
        if (!IsAllowedToPlaySounds() || GetSoundData(soundId) is not { } data)
        {
            return;
        }

        if (!m_loopAudioSources.TryGetValue(soundId, out AudioSource? source) || !IsAlive(source))
        {
            source = CreateSource(data, loop: true);
            m_loopAudioSources[soundId] = source;
            source.Play();
        }
        else if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    /// <summary>Stops the looping effect of <paramref name="soundId"/>, also while sounds are not allowed; the source is kept.</summary>
    public virtual void StopLoopSound(string soundId)
    {
        if (!string.IsNullOrEmpty(soundId) && m_loopAudioSources.TryGetValue(soundId, out AudioSource? source) && IsAlive(source))
        {
            source.Stop();
        }
    }

    /// <summary>
    /// Plays a music track; the track already playing is not restarted. An unknown or empty identifier stops the
    /// music. Music does not depend on <see cref="IsAllowedToPlaySounds"/>.
    /// </summary>
    public virtual void PlayMusic(string soundId)
    {
        if (GetSoundData(soundId) is not { } data)
        {
            StopMusic();
            return;
        }

        if (m_musicAudioSource is not { } music)
        {
            return;
        }

        if (ReferenceEquals(music.Clip, data.m_clip) && IsMusicRunning(music))
        {
            return;
        }

        music.Stop();
        music.Clip = data.m_clip;
        music.Volume = data.m_volume;
        m_musicRequested = true;
        m_musicResumeTime = 0f;
        music.Play();
    }

    public virtual void StopMusic()
    {
        m_musicRequested = false;
        m_musicResumeTime = 0f;
        m_musicAudioSource?.Stop();
    }

    /// <summary>
    /// Switches the music source on or off. A switched-off source is silent; switched on again it resumes the
    /// requested track where it was.
    /// </summary>
    public virtual void SetMusicEnabled(bool musicEnabled)
    {
        if (m_musicAudioSource is not { } music || music.Enabled == musicEnabled)
        {
            return;
        }

        if (!musicEnabled)
        {
            m_musicResumeTime = music.IsPlaying || music.IsPaused ? music.Time : 0f;
            music.Enabled = false;
            return;
        }

        music.Enabled = true;
        if (m_musicRequested && music.Clip is not null && !music.IsPlaying && music.IsActiveAndEnabled)
        {
            music.Play();
            music.Time = m_musicResumeTime;
        }
    }

    /// <summary>The table row of <paramref name="soundId"/>, or null for an empty or unknown identifier.</summary>
    public SoundData? GetSoundData(string? soundId) =>
        !string.IsNullOrEmpty(soundId) && m_soundDataCache.TryGetValue(soundId, out SoundData? data) ? data : null;

    protected override void OnCreated()
    {
        s_instanceBase = this;

        m_musicAudioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        m_musicAudioSource.Loop = true;
        m_musicAudioSource.IsMusic = true;
        m_musicAudioSource.PlayOnAwake = false;

        FillSoundDataCache();

        EventManager.AddListener(this, MessageBoxEvent.ID);
        EventManager.AddListener(this, UIWindowStateEvent.ID);
        EventManager.AddListener(this, UIMessageBoxClickedEvent.ID);
        EventManager.AddListener(this, SkinUnlockedEvent.ID);
        EventManager.AddListener(this, SkinEquippedEvent.ID);
        EventManager.AddListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxUnrewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxClosedAdEvent.ID);
    }

    protected override void OnStarted()
    {
    }

    /// <summary>Destroys the one-shot sources that have ended (newest first).</summary>
    protected override void OnLateFrame()
    {
        if (m_pendingSounds.Count > 0)
        {
            bool allowed = IsAllowedToPlaySounds();
            float now = Time.UnscaledTime;
            foreach ((string id, float deadline) in m_pendingSounds)
            {
                if (allowed && now <= deadline)
                {
                    PlaySound(id);
                }
            }

            m_pendingSounds.RemoveAll(pending => allowed || now > pending.Deadline);
        }

        for (int i = m_audioSourceList.Count - 1; i >= 0; i--)
        {
            AudioSource source = m_audioSourceList[i];
            if (!IsAlive(source))
            {
                m_audioSourceList.RemoveAt(i);
            }
            else if (!source.IsPlaying)
            {
                Destroy(source);
                m_audioSourceList.RemoveAt(i);
            }
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            m_musicAudioSource?.UnPause();
        }
        else
        {
            m_musicAudioSource?.Pause();
        }
    }

    protected override void OnDestruction()
    {
        EventManager.RemoveListener(this, MessageBoxEvent.ID);
        EventManager.RemoveListener(this, UIWindowStateEvent.ID);
        EventManager.RemoveListener(this, UIMessageBoxClickedEvent.ID);
        EventManager.RemoveListener(this, SkinUnlockedEvent.ID);
        EventManager.RemoveListener(this, SkinEquippedEvent.ID);
        EventManager.RemoveListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.RemoveListener(this, AdmaxUnrewardedAdShownEvent.ID);
        EventManager.RemoveListener(this, AdmaxClosedAdEvent.ID);
        if (ReferenceEquals(s_instanceBase, this))
        {
            s_instanceBase = null;
        }
    }

    // A switched-off source still holds the requested track: it resumes when switched on again.
    private bool IsMusicRunning(AudioSource music) => music.IsPlaying || music.IsPaused || (!music.Enabled && m_musicRequested);

    private void FillSoundDataCache()
    {
        m_soundDataCache.Clear();
        if (m_soundTable is null)
        {
            Log.Always(LogLevel.Warning, $"{nameof(BaseAudioManager2D)} on '{SceneObject.Name}': no sound table set; no sound will play");
            return;
        }

        SoundData[] rows = m_soundTable.m_dataArray ?? [];
        AudioMixer mixer = AudioMixer.Current;
        string tableName = string.IsNullOrEmpty(m_soundTable.AssetId) ? "the sound table" : $"sound table '{m_soundTable.AssetId}'";
        for (int i = 0; i < rows.Length; i++)
        {
            SoundData? row = rows[i];
            if (row is null || string.IsNullOrEmpty(row.m_ID))
            {
                Log.Always(LogLevel.Error, $"{tableName}: entry {i} has no identifier and is ignored");
                continue;
            }

            if (m_soundDataCache.TryGetValue(row.m_ID, out SoundData? first))
            {
                int firstIndex = Array.IndexOf(rows, first);
                Log.Always(LogLevel.Error, $"{tableName}: entry {i} repeats the identifier \"{row.m_ID}\" of entry {firstIndex}; the repeat is refused and entry {firstIndex} plays");
                continue;
            }

            if (row.m_clip is null)
            {
                Log.Always(LogLevel.Warning, $"{tableName}: \"{row.m_ID}\" has no clip");
            }

            m_soundDataCache.Add(row.m_ID, row);
            if (row.m_clip is { } clip)
            {
                mixer.SetVoiceRule(clip, new VoiceRule(row.m_minInterval, row.m_maxVoices, row.m_kind == SoundKind.Stinger));
            }
        }
    }

    private AudioSource CreateSource(SoundData data, bool loop)
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Pitch = 1f;
        source.Clip = data.m_clip;
        source.Volume = data.m_volume;
        return source;
    }
}
