using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Key frames of one bone: rotations (degrees added to the setup rotation) and translations (added to the setup
/// position), linearly interpolated.
/// </summary>
public sealed class BoneTimeline
{
    public BoneTimeline(int boneIndex, (float Time, float Angle)[] rotations, (float Time, Vector2 Offset)[] translations)
    {
        BoneIndex = boneIndex;
        Rotations = rotations;
        Translations = translations;
    }

    public int BoneIndex { get; }

    public (float Time, float Angle)[] Rotations { get; }

    public (float Time, Vector2 Offset)[] Translations { get; }

    public void Apply(Bone bone, float time, float alpha)
    {
        if (Rotations.Length > 0)
        {
            var angle = bone.Data.Rotation + Sample(Rotations, time);
            bone.Rotation += Mathf.DeltaAngle(bone.Rotation, angle) * alpha;
        }

        if (Translations.Length > 0)
        {
            var offset = Sample(Translations, time);
            bone.X += (bone.Data.X + offset.X - bone.X) * alpha;
            bone.Y += (bone.Data.Y + offset.Y - bone.Y) * alpha;
        }
    }

    private static float Sample((float Time, float Angle)[] keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Angle;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var (t0, a0) = keys[i - 1];
                var (t1, a1) = keys[i];
                var u = (time - t0) / MathF.Max(t1 - t0, 1e-6f);
                return a0 + ((a1 - a0) * Smooth(u));
            }
        }

        return keys[^1].Angle;
    }

    private static Vector2 Sample((float Time, Vector2 Offset)[] keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Offset;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var (t0, a0) = keys[i - 1];
                var (t1, a1) = keys[i];
                var u = (time - t0) / MathF.Max(t1 - t0, 1e-6f);
                return Vector2.Lerp(a0, a1, Smooth(u));
            }
        }

        return keys[^1].Offset;
    }

    // Ease in and out between keys so poses settle instead of snapping.
    private static float Smooth(float u) => u * u * (3f - (2f * u));
}
