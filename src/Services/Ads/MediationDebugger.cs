using Fletch.Services.Network;

namespace Fletch.Services.Ads;

/// <summary>
/// The mediation debugger overlay's model: while visible, it lists the SDK's state and every ad unit's state,
/// refreshed on every services tick (the list is reused, so a refresh allocates nothing once it has grown).
/// </summary>
public sealed class MediationDebugger
{
    private readonly List<AdUnitReport> m_units = [];

    public bool IsVisible { get; private set; }

    public bool IsSdkInitialized { get; private set; }

    /// <summary>The SDK key with all but its last characters hidden.</summary>
    public string MaskedSdkKey { get; private set; } = "";

    public ConsentDialogState ConsentDialogState { get; private set; }

    public bool HasUserConsent { get; private set; }

    public InternetReachability Reachability { get; private set; }

    /// <summary>Full-screen units in the order the app first used them, then banners in creation order.</summary>
    public IReadOnlyList<AdUnitReport> Units => m_units;

    /// <summary>Raised when the player opens or closes the debugger.</summary>
    public event Action<bool>? VisibilityChanged;

    public void Show() => SetVisible(true);

    /// <summary>The player's close press.</summary>
    public void Hide() => SetVisible(false);

    internal void Refresh(AdMediationSdk sdk, InternetReachability reachability)
    {
        IsSdkInitialized = sdk.IsInitialized;
        MaskedSdkKey = sdk.MaskedSdkKey;
        ConsentDialogState = sdk.ConsentDialogState;
        HasUserConsent = sdk.HasUserConsent;
        Reachability = reachability;
        m_units.Clear();
        sdk.FillReports(m_units);
    }

    private void SetVisible(bool visible)
    {
        if (IsVisible == visible)
        {
            return;
        }

        IsVisible = visible;
        VisibilityChanged?.Invoke(visible);
    }
}
