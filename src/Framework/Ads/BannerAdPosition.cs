namespace TesselHelpers;

/// <summary>
/// The framework's banner positions. The ad manager itself takes the SDK's position codes and passes them on
/// unchanged; these names are for screens that describe a position without knowing the SDK.
/// The game does not use it.
/// </summary>
public enum BannerAdPosition
{
    Center = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
}
