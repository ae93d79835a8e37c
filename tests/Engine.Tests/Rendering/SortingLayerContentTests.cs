/*
 * Writes a layer list into a temporary content directory, starts a runtime on it and checks that
 * the render system takes names and order from that file. The file must exist before the runtime
 * is created with that directory.
 */
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class SortingLayerContentTests
{
    [Fact]
    public void Sorting_layers_come_from_project_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "fletch-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        try
        {
            File.WriteAllText(Path.Combine(root, "data", "sorting-layers.json"), """{ "layers": ["Background", "Default", "Characters", "Effects"] }""");
            EngineRuntime.Create(new EngineOptions { ContentDirectory = root });

            var layers = RenderSystem.Current.SortingLayers;

            Assert.Equal(["Background", "Default", "Characters", "Effects"], layers.Names);
            Assert.True(layers.OrderOf("Effects") > layers.OrderOf("Characters"));
            // Default stands second in the list, so falling back to the first layer instead would
            // fail here.
            Assert.Equal(layers.OrderOf("Default"), layers.OrderOf("Unknown"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
