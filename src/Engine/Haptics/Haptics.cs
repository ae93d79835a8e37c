namespace Fletch.Engine.Haptics;

/// <summary>Static access to the current runtime's <see cref="HapticsSystem"/>.</summary>
public static class Haptics
{
    public static void Play(int type) => HapticsSystem.Current.Play(type);

    public static IReadOnlyList<HapticPulse> LastPulses => HapticsSystem.Current.LastPulses;
}
