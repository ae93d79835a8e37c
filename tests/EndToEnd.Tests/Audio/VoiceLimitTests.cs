using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.EndToEnd.Tests.Robustness;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Audio;

/// <summary>The shipped sound table's voice rules, heard through the running game's audio manager and mixer.</summary>
public sealed class VoiceLimitTests : IDisposable
{
    private readonly BootedGame m_game = new();

    public void Dispose() => m_game.Dispose();

    [Theory]
    [InlineData(SoundNames.player_get_hit)]
    [InlineData(SoundNames.coin_collected)]
    [InlineData(BaseSoundNames.open_window)]
    public void A_burst_of_twenty_starts_per_frame_keeps_the_interval_and_the_voice_cap(string soundId)
    {
        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());
        AudioManager2D audio = AudioManager2D.Instance!;
        Assert.True(audio.IsAllowedToPlaySounds());
        SoundData row = audio.GetSoundData(soundId)!;
        AudioClip clip = row.m_clip!;
        AudioMixer mixer = AudioMixer.Current;
        Assert.Equal(new VoiceRule(row.m_minInterval, row.m_maxVoices), mixer.GetVoiceRule(clip));

        var starts = new List<float>();
        mixer.Started += (_, started) =>
        {
            if (ReferenceEquals(started, clip))
            {
                starts.Add(Time.UnscaledTime);
            }
        };

        // Twenty starts in one frame are one voice.
        for (int i = 0; i < 20; i++)
        {
            audio.PlaySound(soundId);
        }

        Assert.Single(starts);
        m_game.Game.RunFrames(1);
        Assert.Single(mixer.Voices, voice => ReferenceEquals(voice.Clip, clip));

        // The same burst every frame for a second: starts at the interval, never more voices than the cap.
        int mostVoices = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < 20; i++)
            {
                audio.PlaySound(soundId);
            }

            m_game.Game.RunFrames(1);
            mostVoices = Math.Max(mostVoices, mixer.Voices.Count(voice => ReferenceEquals(voice.Clip, clip)));
        }

        Assert.InRange(mostVoices, 1, row.m_maxVoices);
        float[] gaps = [.. starts.Zip(starts.Skip(1), (a, b) => b - a)];
        Assert.All(gaps, gap => Assert.True(gap >= row.m_minInterval - 1e-4f, $"{soundId} restarted after {gap:0.000} s"));

        // At 60 frames a second the interval lets a start through every ceil(interval × 60) frames.
        int framesPerStart = (int)Math.Ceiling((row.m_minInterval * 60) - 1e-3);
        Assert.InRange(starts.Count, (61 / framesPerStart) - 1, (61 / framesPerStart) + 1);
        if (clip.Length > row.m_maxVoices * framesPerStart / 60f)
        {
            // Long enough to pile up: the cap was reached and the oldest voices were stopped to stay under it.
            Assert.Equal(row.m_maxVoices, mostVoices);
            Assert.True(mixer.StolenVoices > 0);
        }
    }
}
