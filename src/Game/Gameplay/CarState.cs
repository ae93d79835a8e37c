namespace Assets.Scripts.Game;

/// <summary>Where an arrow is in its shot.</summary>
public enum CarState
{
    /// <summary>On the bow, with or without a drawn path.</summary>
    Idle = 0,

    /// <summary>Flying along its path.</summary>
    FollowPathForward = 1,

    /// <summary>Flight over without a crash: path ended, stuck in the ground or in a target.</summary>
    Stopped = 2,

    Crash = 3,
}
