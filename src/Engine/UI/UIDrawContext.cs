using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>What a graphic needs while its canvas draws it: the list, the inherited alpha and the canvas mapping.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(DrawList list)
    {
        DrawList = list;
    }

    public DrawList DrawList { get; }

    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Product of the enclosing canvas groups' alphas.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Maps a world point of the canvas hierarchy to screen pixels.</summary>
    public Vector2 ToScreen(Vector3 world) => Canvas.WorldToScreen(world);
}
