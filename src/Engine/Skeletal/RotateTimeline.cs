namespace Fletch.Engine.Skeletal;

/// <summary>Bone rotation keys in degrees, added to the setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles, CurveType[] curves)
    : BoneTimeline(boneIndex, times, angles, new float[times.Length], curves)
{
    public override void Apply(Skeleton skeleton, float lastTime, float time, bool looping, float duration, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var target = bone.Data.Rotation + Evaluate(time).A;
        var delta = target - bone.Rotation;

        // Turn the short way round.
        delta -= MathF.Round(delta / 360f) * 360f;
        bone.Rotation += delta * alpha;
    }
}
