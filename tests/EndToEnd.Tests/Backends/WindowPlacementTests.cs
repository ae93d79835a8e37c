using Fletch.Engine.Device;
using Fletch.Engine.Raylib.Window;
using Fletch.Testing;

namespace Fletch.EndToEnd.Tests.Backends;

/// <summary>The window's remembered size and place: kept in the preferences, and only reused where it can be reached.</summary>
public sealed class WindowPlacementTests
{
    private static readonly List<(int X, int Y, int Width, int Height)> s_twoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]        // on the first monitor
    [InlineData(2500, 300, true)]       // on the second
    [InlineData(3300, 300, false)]      // the second monitor's right edge leaves less than a grab's width
    [InlineData(-600, 50, false)]       // off to the left
    [InlineData(100, 1070, false)]      // its title strip below the first monitor
    [InlineData(-400, 10, true)]        // partly off, but 140 units of its top are still on screen
    public void A_window_is_reachable_while_a_grab_strip_of_its_top_lies_on_a_monitor(int x, int y, bool reachable) =>
        Assert.Equal(reachable, new WindowPlacement(x, y, 540, 960, false).IsReachableOn(s_twoMonitors));

    [Fact]
    public void A_size_bigger_than_every_monitor_shrinks_to_fit_keeping_its_shape()
    {
        var fitted = new WindowPlacement(0, 0, 1080, 1920, false).FitInto(s_twoMonitors);

        Assert.True(fitted.Height <= 1080);
        Assert.Equal(1080.0 / 1920.0, (double)fitted.Width / fitted.Height, 2);
        Assert.Equal(new WindowPlacement(5, 6, 540, 960, true), new WindowPlacement(5, 6, 540, 960, true).FitInto(s_twoMonitors));
    }

    [Fact]
    public void The_placement_survives_the_preferences_file_and_an_unusable_size_is_forgotten()
    {
        using var folder = new TempFolder("window-placement");
        var file = folder.File(PreferenceStore.DefaultFileName);
        var store = new PreferenceStore(file);
        Assert.Null(WindowPlacement.Read(store));

        new WindowPlacement(-40, 30, 600, 1066, true).Write(store);
        Assert.True(store.Save());
        Assert.Equal(new WindowPlacement(-40, 30, 600, 1066, true), WindowPlacement.Read(new PreferenceStore(file)));

        store.SetInt("window_width", 3);
        Assert.Null(WindowPlacement.Read(store));
    }
}
