namespace Fletch.Scripting;

internal enum AssertKind
{
    /// <summary>An object exists at the path.</summary>
    Exists,

    /// <summary>No live object is at the path.</summary>
    Missing,

    /// <summary>The object is active in the hierarchy.</summary>
    Active,

    /// <summary>The object exists but is not active in the hierarchy.</summary>
    Inactive,

    /// <summary>The object's world position is within a tolerance of a point.</summary>
    Position,

    /// <summary>The active scene has a name.</summary>
    Scene,

    /// <summary>A component's public property or field has a value.</summary>
    Value,

    /// <summary>A file in the data folder contains a text.</summary>
    FileContains,
}
