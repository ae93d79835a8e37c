namespace Fletch.Services.Settings;

/// <summary>
/// The texts the services' overlays show the player. Texts with "{0}" receive a number of seconds.
/// </summary>
public sealed class OverlaySettings
{
    public string AdBadge { get; set; } = "Ad";

    public string CloseButton { get; set; } = "X";

    public string RewardCountdown { get; set; } = "Reward in {0} s";

    public string RewardEarned { get; set; } = "Reward earned";

    public string RewardWithheld { get; set; } = "No reward this time";

    public string CloseCountdown { get; set; } = "Close in {0} s";

    public string Personalised { get; set; } = "Personalised ad";

    public string NonPersonalised { get; set; } = "Non-personalised ad";

    public string ReviewTitle { get; set; } = "Enjoying the game?";

    public string ReviewBody { get; set; } = "Rate it in the store";
}
