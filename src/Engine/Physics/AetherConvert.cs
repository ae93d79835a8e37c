using System.Numerics;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletch.Engine.Physics;

/// <summary>Conversions between System.Numerics and Aether's own vector type, at the edge of the wrapper.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
