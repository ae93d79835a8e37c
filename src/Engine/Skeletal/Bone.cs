using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A posed bone: its local pose (relative to the parent) and its transform in skeleton space, which
/// <see cref="Skeleton.UpdateWorldTransform"/> computes from the local poses and a ragdoll may override.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees relative to the parent.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition { get; set; }

    /// <summary>The bone's x axis in skeleton space (scaled).</summary>
    public Vector2 WorldAxisX { get; set; } = Vector2.UnitX;

    /// <summary>The bone's y axis in skeleton space (scaled).</summary>
    public Vector2 WorldAxisY { get; set; } = Vector2.UnitY;

    /// <summary>Direction of the bone in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(WorldAxisX.Y, WorldAxisX.X) * Mathf.Rad2Deg;

    /// <summary>The bone's tip (origin plus its length along its x axis) in skeleton space.</summary>
    public Vector2 WorldTip => WorldPosition + (Vector2.Normalize(WorldAxisX) * Data.Length);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = 1f;
        ScaleY = 1f;
    }

    /// <summary>Maps a point from the bone's space to skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => WorldPosition + (WorldAxisX * local.X) + (WorldAxisY * local.Y);

    internal void UpdateWorldTransform()
    {
        var radians = Rotation * Mathf.Deg2Rad;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var axisX = new Vector2(cos * ScaleX, sin * ScaleX);
        var axisY = new Vector2(-sin * ScaleY, cos * ScaleY);
        var origin = new Vector2(X, Y);
        if (Parent is { } parent)
        {
            WorldPosition = parent.LocalToWorld(origin);
            WorldAxisX = (parent.WorldAxisX * axisX.X) + (parent.WorldAxisY * axisX.Y);
            WorldAxisY = (parent.WorldAxisX * axisY.X) + (parent.WorldAxisY * axisY.Y);
        }
        else
        {
            WorldPosition = origin;
            WorldAxisX = axisX;
            WorldAxisY = axisY;
        }
    }
}
