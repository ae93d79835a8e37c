using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;

namespace Fletch.EndToEnd.Tests.Audio;

/// <summary>
/// Listens to a running game as the window's audio stream would: after every frame it hands the mixer's voices to a
/// <see cref="MixBus"/> and renders the frame's time of sound; a second bus without the limiter renders the same
/// voices, to show what the limiter held back.
/// </summary>
internal sealed class MixRecorder : IEngineSystem
{
    private readonly List<float> m_samples = [];

    public int Order => 100;

    public MixBus Bus { get; } = new();

    public MixBus Unlimited { get; } = new() { LimiterEnabled = false };

    public float Peak { get; private set; }

    public float UnlimitedPeak { get; private set; }

    /// <summary>Everything rendered (limited), frame after frame.</summary>
    public IReadOnlyList<float> Samples => m_samples;

    /// <summary>Called after every frame's render, to look at the voices of that frame.</summary>
    public Action<IReadOnlyList<AudioVoiceState>>? AfterFrame { get; set; }

    public static MixRecorder Attach(EngineRuntime runtime) => runtime.GetOrAddSystem(static () => new MixRecorder());

    public void OnEndOfFrame()
    {
        var voices = AudioMixer.Current.Voices;
        Bus.Sync(voices);
        Unlimited.Sync(voices);
        var count = Math.Max(1, (int)Math.Round(Time.UnscaledDeltaTime * Bus.SampleRate));
        var limited = new float[count];
        var plain = new float[count];
        Bus.Render(limited);
        Unlimited.Render(plain);
        m_samples.AddRange(limited);
        foreach (var sample in limited)
        {
            Peak = MathF.Max(Peak, MathF.Abs(sample));
        }

        foreach (var sample in plain)
        {
            UnlimitedPeak = MathF.Max(UnlimitedPeak, MathF.Abs(sample));
        }

        AfterFrame?.Invoke(voices);
    }

    public void ResetPeaks()
    {
        Peak = 0f;
        UnlimitedPeak = 0f;
    }
}
