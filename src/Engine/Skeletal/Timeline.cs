namespace Fletch.Engine.Skeletal;

/// <summary>Keyed values of one property of one bone or slot over an animation's time.</summary>
public abstract class Timeline
{
    /// <summary>Time of the last key.</summary>
    public abstract float Duration { get; }

    /// <summary>The bone this timeline moves, or -1 for slot timelines.</summary>
    public virtual int BoneIndex => -1;

    /// <summary>
    /// Mixes the pose at <paramref name="time"/> into the skeleton with weight <paramref name="alpha"/> (1 replaces the
    /// current pose). <paramref name="lastTime"/> is the time applied before (for keyed events such as attachments),
    /// negative when the animation just began.
    /// </summary>
    public abstract void Apply(Skeleton skeleton, float lastTime, float time, bool looping, float duration, float alpha);

    /// <summary>Finds the key pair around <paramref name="time"/>: returns the index of the first key after it and the blend towards it.</summary>
    protected static int Search(float[] times, float time, out float blend)
    {
        if (time <= times[0])
        {
            blend = 0f;
            return 0;
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            blend = 1f;
            return last;
        }

        var next = 1;
        while (times[next] < time)
        {
            next++;
        }

        var span = times[next] - times[next - 1];
        blend = span > 0f ? (time - times[next - 1]) / span : 1f;
        return next;
    }
}
