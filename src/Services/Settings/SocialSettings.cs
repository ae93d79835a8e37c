namespace Fletch.Services.Settings;

/// <summary>Settings of the simulated social SDK (app events).</summary>
public sealed class SocialSettings
{
    public double InitDelaySeconds { get; set; } = 0.5;
}
