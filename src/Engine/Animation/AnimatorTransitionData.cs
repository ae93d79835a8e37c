namespace Fletch.Engine.Animation;

public sealed class AnimatorTransitionData
{
    /// <summary>Source state, or "Any".</summary>
    public string from = AnimatorTransition.AnyState;

    public string to = string.Empty;

    /// <summary>Cross-fade in seconds.</summary>
    public float duration;

    /// <summary>Normalized exit time; negative means none.</summary>
    public float exitTime = -1f;

    public bool canTransitionToSelf;

    public List<AnimatorConditionData> conditions = [];
}
