using Fletch.Engine.Hosting;

namespace Fletch.Engine.Haptics;

/// <summary>
/// Plays haptic pulses. Desktop machines have no vibration motor, so pulses are recorded (the last
/// <see cref="HistoryLength"/> of them) and logged in verbose mode; a device backend can listen to <see cref="Played"/>.
/// </summary>
public sealed class HapticsSystem : IEngineSystem
{
    public const int HistoryLength = 64;

    /// <summary>Type code that plays nothing.</summary>
    public const int None = 9;

    private readonly List<HapticPulse> _pulses = [];

    public static HapticsSystem Current => EngineRuntime.Current.GetOrAddSystem(static () => new HapticsSystem());

    /// <summary>Off drops pulses without recording them.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The latest pulses, oldest first.</summary>
    public IReadOnlyList<HapticPulse> LastPulses => _pulses;

    public int TotalPulses { get; private set; }

    public event Action<HapticPulse>? Played;

    public void Play(int type)
    {
        if (!Enabled || type == None || type < 0)
        {
            return;
        }

        var pulse = new HapticPulse(type, Time.UnscaledTime, Time.FrameCount);
        if (_pulses.Count == HistoryLength)
        {
            _pulses.RemoveAt(0);
        }

        _pulses.Add(pulse);
        TotalPulses++;
        if (Log.Verbose)
        {
            Log.Info($"Haptic pulse {type} ({NameOf(type)})");
        }

        Played?.Invoke(pulse);
    }

    public void ClearHistory() => _pulses.Clear();

    public static string NameOf(int type) => type switch
    {
        0 => "Selection",
        1 => "Success",
        2 => "Warning",
        3 => "Failure",
        4 => "LightImpact",
        5 => "MediumImpact",
        6 => "HeavyImpact",
        7 => "RigidImpact",
        8 => "SoftImpact",
        9 => "None",
        _ => "Unknown",
    };
}
