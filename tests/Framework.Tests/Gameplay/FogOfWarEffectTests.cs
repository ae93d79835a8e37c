/*
 * Checks which light sources a fog effect passes to its material and in what form. The constructor
 * builds a square orthographic camera whose view is 10 world units wide, so viewport positions are
 * easy to work out by hand. Each test adds sources through the private helper, runs one frame so
 * that the effect gathers them, and then reads the effect's arrays and material.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class FogOfWarEffectTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly Camera m_camera;
    private readonly FogOfWarEffect m_effect;

    public FogOfWarEffectTests()
    {
        // Equal sides give an aspect of 1, so an orthographic size of 5 shows 10 units both ways.
        m_runtime.ScreenWidth = 1000;
        m_runtime.ScreenHeight = 1000;
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        m_camera = cameraObject.AddComponent<Camera>();
        m_camera.Orthographic = true;
        m_camera.OrthographicSize = 5f;
        m_effect = cameraObject.AddComponent<FogOfWarEffect>();
        // Viewport coordinates from −0.25 to 1.25 count as near the view.
        m_effect.m_CullingViewportRange = 0.25f;
    }

    [Fact]
    public void Uses_the_first_four_sources_near_the_view()
    {
        for (int i = 0; i < 6; i++)
        {
            // World x runs from −3 to 2, all inside the view, so only the limit of four drops
            // sources 5 and 6.
            AddSource(new Vector3(i - 3f, 0f, 0f), intensity: i + 1);
        }

        m_runtime.RunFrames(1);

        Assert.Equal([1f, 2f, 3f, 4f], m_effect.LightPositions.Select(p => p.W));
        Assert.Equal(1f, m_effect.m_material!.GetFloat("_MaxDistance"));
        // x = −3 gives viewport x −3 / 10 + 0.5 = 0.2; z is the distance of 10 from the camera and
        // w the intensity.
        Vector4 first = m_effect.m_material.GetVector("m_lightPositions[0]");
        Assert.True(Vector4.Distance(new Vector4(0.2f, 0.5f, 10f, 1f), first) < 1e-4f, $"first light {first}");
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.3f, false)]
    [InlineData(-0.2f, true)]
    [InlineData(-0.3f, false)]
    public void Sources_just_outside_the_viewport_count_within_the_culling_range(float viewportX, bool used)
    {
        // Viewport x maps to world x = (vx − 0.5) · 10 with this camera.
        AddSource(new Vector3((viewportX - 0.5f) * 10f, 0f, 0f), intensity: 7f, color: new Color(1f, 0.5f, 0f), colorScale: 2f);

        m_runtime.RunFrames(1);

        Assert.Equal(used ? 7f : 0f, m_effect.LightPositions[0].W);
        // The scale multiplies alpha too: (1, 0.5, 0, 1) · 2 = (2, 1, 0, 2). An unused slot holds
        // zeros.
        Assert.Equal(used ? new Vector4(2f, 1f, 0f, 2f) : Vector4.Zero, m_effect.LightColors[0]);
    }

    private static void AddSource(Vector3 position, float intensity, Color? color = null, float colorScale = 1f)
    {
        var obj = new SceneObject("Light");
        obj.Transform.Position = position;
        FogOfWarLightSource source = obj.AddComponent<FogOfWarLightSource>();
        source.m_Intensity = intensity;
        source.m_Color = color ?? Color.White;
        source.m_ColorScale = colorScale;
    }
}
