namespace Fletch.Engine.Skeletal;

/// <summary>
/// Keys that switch a slot's attachment (null empties it). A key takes effect when the animation passes its time,
/// so code may change the slot freely between keys.
/// </summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] _times;
    private readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || names.Length != times.Length)
        {
            throw new ArgumentException("An attachment timeline needs at least one key and one name per key.");
        }

        SlotIndex = slotIndex;
        _times = times;
        _names = names;
    }

    public int SlotIndex { get; }

    public override float Duration => _times[^1];

    public override void Apply(Skeleton skeleton, float lastTime, float time, bool looping, float duration, float alpha)
    {
        if (alpha < 0.5f)
        {
            return;
        }

        var key = -1;
        if (lastTime > time && looping)
        {
            // Wrapped past the end: keys after the last time, then keys from the start.
            key = LastKeyIn(lastTime, duration);
            var fromStart = LastKeyIn(-1f, time);
            if (fromStart >= 0)
            {
                key = fromStart;
            }
        }
        else
        {
            key = LastKeyIn(lastTime, time);
        }

        if (key < 0)
        {
            return;
        }

        var slot = skeleton.Slots[SlotIndex];
        var name = _names[key];
        slot.Attachment = name is null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    /// <summary>The last key with after &lt; time &lt;= upTo, or -1.</summary>
    private int LastKeyIn(float after, float upTo)
    {
        var found = -1;
        for (var i = 0; i < _times.Length; i++)
        {
            if (_times[i] > after && _times[i] <= upTo)
            {
                found = i;
            }
        }

        return found;
    }
}
