/*
 * Builds the plain objects the samples are made of: a tagged main camera, a child at an offset
 * from its parent, and a sprite renderer on an existing object.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.Samples;

/// <summary>The small object-building steps the sample scenes share.</summary>
internal static class SampleObjects
{
    /// <summary>An orthographic main camera at z = -10 looking at the XY plane.</summary>
    public static Camera MainCamera(float orthographicSize, Color background)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.BackgroundColor = background;
        return camera;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        // Parenting comes before the position, so localPosition is read as an offset from the
        // parent: (0, -7, 0) under a parent at the origin is world y -7.
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static void Draw(SceneObject target, Sprite sprite, int sortingOrder = 0)
    {
        // Adds a new renderer per call, so call it once per object.
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
    }
}
