/*
 * Moves a bone's scale towards setup scale times key value by the share alpha: setup 2, key 1.5
 * and alpha 0.5 take a scale of 2 to 2.5.
 */
namespace Fletch.Engine.Skeletal;

/// <summary>Bone scale keys, multiplied into the setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[] xs, float[] ys, CurveType[] curves)
    : BoneTimeline(boneIndex, times, xs, ys, curves)
{
    public override void Apply(Skeleton skeleton, float lastTime, float time, bool looping, float duration, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (x, y) = Evaluate(time);
        bone.ScaleX += ((bone.Data.ScaleX * x) - bone.ScaleX) * alpha;
        bone.ScaleY += ((bone.Data.ScaleY * y) - bone.ScaleY) * alpha;
    }
}
