namespace Fletch.Engine.UI;

/// <summary>A graphic under the pointer; <see cref="Order"/> grows with draw order (higher is on top).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Order)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
