namespace Assets.Scripts.Game;

/// <summary>The social-link rewards of the settings screen; stored in the player record once paid.</summary>
public enum LinkRewardId
{
    None = -1,
    VelloquinInstagram = 0,
    VelloquinFacebook = 1,
    Count = 2,
}
