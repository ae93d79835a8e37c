/*
 * Blends a bone's current position towards its keyed one, so an earlier pose still shows through
 * while alpha is below 1.
 */
namespace Fletch.Engine.Skeletal;

/// <summary>Bone position keys, added to the setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[] xs, float[] ys, CurveType[] curves)
    : BoneTimeline(boneIndex, times, xs, ys, curves)
{
    public override void Apply(Skeleton skeleton, float lastTime, float time, bool looping, float duration, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Evaluate(time);
        // Setup 10, key 4, current 20 and alpha 0.5: the target is 14, the result 17.
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}
