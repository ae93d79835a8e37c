namespace TesselHelpers;

/// <summary>How a skin can be obtained. The value 2 is reserved and means nothing.</summary>
[Flags]
public enum SkinFlags
{
    None = 0,

    /// <summary>The shop offers it for coins.</summary>
    BuyWithCoins = 1,

    /// <summary>The shop unlocks it for a rewarded ad.</summary>
    WatchRV = 4,

    /// <summary>It can be won in the chest room.</summary>
    SpecialPopup1 = 8,

    /// <summary>A designer tag without behaviour.</summary>
    SpecialPopup2 = 16,

    /// <summary>A designer tag without behaviour.</summary>
    SpecialPopup3 = 32,
}
