namespace Assets.Scripts.Game;

/// <summary>States of the daily reward window.</summary>
public enum UIDailyRewardState
{
    ClaimOrClaim2x = 0,
    ClaimAgainOrClose = 1,
    Done = 2,
}
