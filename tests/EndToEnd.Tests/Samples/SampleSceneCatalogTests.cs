/*
 * Builds each scene in the app's sample catalog in a runtime of its own, runs it for 30 frames,
 * and checks that it is the active scene and has root objects.
 */
using Fletch.Engine.Hosting;
using Fletch.Samples;

namespace Fletch.EndToEnd.Tests.Samples;

public sealed class SampleSceneCatalogTests
{
    [Fact]
    public void Every_sample_scene_builds_and_runs_headless()
    {
        var catalog = SampleSceneCatalog.OfApp;
        // Without a known name here, an empty catalog would skip the loop and pass.
        Assert.Contains("sample", catalog.Names);

        foreach (var name in catalog.Names)
        {
            var runtime = EngineRuntime.Create();
            var scene = catalog.Create(name)!;
            runtime.Scenes.RegisterScene(0, scene.Name, scene.Build);
            runtime.Scenes.LoadScene(0);
            runtime.RunFrames(30);

            Assert.Equal(name, runtime.Scenes.ActiveScene.Name);
            Assert.True(runtime.Scenes.ActiveScene.RootCount > 0, $"scene '{name}' has no objects");
        }
    }
}
