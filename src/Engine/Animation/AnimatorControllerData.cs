namespace Fletch.Engine.Animation;

/// <summary>An animator controller in content (content/animations/*.json), clips inline or by id.</summary>
public sealed class AnimatorControllerData
{
    public string defaultState = string.Empty;

    public List<AnimatorParameterData> parameters = [];

    public List<AnimatorStateData> states = [];

    public List<AnimatorTransitionData> transitions = [];

    public List<AnimationClipData> clips = [];
}
