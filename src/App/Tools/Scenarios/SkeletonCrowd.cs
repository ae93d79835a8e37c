using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;

namespace Fletch.Tools.Scenarios;

/// <summary>
/// A fresh runtime with an orthographic camera over a grid of the game's enemy figure in its idle animation, in the
/// four colour skins and facing either way as levels place them. A frame animates and draws every figure, so the
/// difference between two crowd sizes, per extra figure, is what one figure costs per frame.
/// </summary>
internal static class SkeletonCrowd
{
    public const string Character = "characters/enemy";
    public const string Idle = "1. Idle";

    private static readonly string[] s_skins = ["red", "blue", "green", "yellow"];

    /// <summary>
    /// Creates a runtime (content from <paramref name="contentDirectory"/>, or next to the app; it becomes
    /// <see cref="EngineRuntime.Current"/>) with the crowd, runs two frames and returns the figures.
    /// </summary>
    public static List<SceneObject> Build(int figures, string? contentDirectory = null)
    {
        var crowd = new List<SceneObject>(figures);
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions { Headless = true, ContentDirectory = contentDirectory });
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9.6f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(figures)));
        for (int i = 0; i < figures; i++)
        {
            var figure = new SceneObject("Enemy" + i);
            figure.SetActive(false);
            figure.Transform.Position = new Vector3(-4.5f + (9f * (i % columns) / columns), -8f + (16f * (i / columns) / columns), 0f);
            if (i % 2 == 1)
            {
                figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            }

            var animation = figure.AddComponent<SkeletonAnimation>();
            animation.SkeletonDataId = Character;
            animation.InitialSkinName = s_skins[i % s_skins.Length];
            animation.AnimationName = Idle;
            animation.TimeScale = 0.5f + (0.1f * (i % 5));
            figure.AddComponent<SkeletonRenderer>();
            figure.SetActive(true);
            crowd.Add(figure);
        }

        runtime.RunFrames(2);
        return crowd;
    }
}
