namespace TesselHelpers;

/// <summary>The axes a rotation is applied about.</summary>
public enum RotationSpace
{
    /// <summary>The object's own axes.</summary>
    Self = 0,

    /// <summary>The world axes.</summary>
    World = 1,
}
