namespace Fletch.Engine.Animation;

public sealed class AnimatorStateData
{
    public string name = string.Empty;

    /// <summary>The name of a clip in the controller's <c>clips</c>, or the asset id of a clip file; empty plays nothing.</summary>
    public string clip = string.Empty;

    public float speed = 1f;
}
