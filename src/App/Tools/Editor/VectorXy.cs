using System.Numerics;

namespace Fletch.Tools.Editor;

internal static class VectorXy
{
    /// <summary>The point in the level's plane.</summary>
    public static Vector2 Xy(this Vector3 vector) => new(vector.X, vector.Y);
}
