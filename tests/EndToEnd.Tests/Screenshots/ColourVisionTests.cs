/*
 * Checks the colour difference formula on its own with Lab values, then the whole path from packed
 * RGB through the simulation matrices. The second test relies on the vision numbers being
 * positions in ColourVision.Visions, with 0 as normal vision.
 */
namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>The measure behind the palette check, against published figures.</summary>
public sealed class ColourVisionTests
{
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data (2005), with their published differences.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 3.1736, 0.5854, 1.0000)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(90.8027, -2.0831, 1.4410, 91.1528, -1.6435, 0.0447, 1.4441)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_gives_the_published_differences(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Both values are compared after rounding to four decimals, the precision of the expected
        // figures.
        Assert.Equal(expected, ColourVision.Ciede2000((l1, a1, b1), (l2, a2, b2)), 4);
        // Swapping the colours flips the signs of the chroma and hue differences together, so the
        // result must not change.
        Assert.Equal(expected, ColourVision.Ciede2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Fact]
    public void The_simulations_keep_greys_and_fold_the_confused_colours_together()
    {
        for (var vision = 0; vision < ColourVision.Visions.Length; vision++)
        {
            foreach (int grey in new[] { 0xFFFFFF, 0x808080, 0x202020 })
            {
                Assert.True(ColourVision.Distance(grey, grey, vision) < 1e-9);
                // Calls Ciede2000 directly because Distance would apply one vision to both sides,
                // while this compares normal with simulated sight.
                Assert.True(ColourVision.Ciede2000(ColourVision.Lab(grey, 0), ColourVision.Lab(grey, vision)) < 1.5, $"{grey:X6} changes under {ColourVision.Visions[vision]}");
            }
        }

        // Red against green fades for the red-green deficiencies, blue against green for tritanopia.
        Assert.True(ColourVision.Distance(0xE53935, 0x43A047, 0) > 30);
        // Vision 2 is deuteranopia and 3 below is tritanopia; both limits lie under the 20 that
        // the palette check demands.
        Assert.True(ColourVision.Distance(0xE53935, 0x43A047, 2) < 10);
        Assert.True(ColourVision.Distance(0x1E88E5, 0x43A047, 0) > 30);
        Assert.True(ColourVision.Distance(0x1E88E5, 0x43A047, 3) < 15);
    }
}
