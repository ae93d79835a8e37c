/*
 * Checks the line drawn between a press and the finger by running scripted touches through an
 * orthographic camera and reading the LineRenderer's points in world space. The pointer stays down
 * between the two scripts, so the second needs only the release.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

public sealed class JoystickLineRendererTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void The_line_runs_from_the_press_to_the_finger_while_held_and_hides_on_release()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view height is 9.6 units, so 1920 pixels span 19.2 units, or 0.01 per pixel.
        // The press at x 540, mid-screen, lands on 0, and the 200-pixel move becomes 2 units.
        camera.OrthographicSize = 9.6f;
        UIJoystickLineRenderer line = new SceneObject("Line").AddComponent<UIJoystickLineRenderer>();
        line.m_offset = new Vector3(0f, 0.5f, 0f);

        ScenarioRunner.Run(m_runtime, new ScriptedInput().Down(540f, 960f).Move(740f, 960f, 4));

        LineRenderer renderer = line.Line!;
        Assert.True(renderer.Enabled);
        Assert.Equal(3, renderer.PositionCount);
        Vector3 start = renderer.GetPosition(0);
        Assert.Equal(start + line.m_offset, renderer.GetPosition(1));
        Assert.Equal(0f, start.X, 3);
        Assert.Equal(2f, renderer.GetPosition(2).X - start.X, 2);
        Assert.Equal(start.Z, renderer.GetPosition(2).Z, 3);

        ScenarioRunner.Run(m_runtime, new ScriptedInput().Up());
        Assert.False(renderer.Enabled);
    }
}
