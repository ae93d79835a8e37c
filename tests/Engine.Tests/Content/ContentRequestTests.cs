/*
 * Checks that packages and assets requested asynchronously finish as frames are run, not at the
 * moment of the call. Each test starts requests through `Resources` and then steps the runtime by
 * hand with `RunFrame`, so the frame on which something completes is predictable. A request for
 * something missing must still finish, with a null result and a reported problem.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

public sealed class ContentRequestTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_package_opens_and_its_asset_loads_on_later_frames()
    {
        _content.Write("levels/bucket0/Level_01.json", """{ "name": "Level_01" }""");
        var opening = Resources.OpenPackageAsync("levels/bucket0", framesToLoad: 2);
        var completed = new List<string>();
        // Stores the frame number with the event, so the final comparison with "package@2" proves
        // both that the handler ran once and that it ran on the second frame. The third frame, run
        // for the asset, must not add another entry.
        opening.Completed += r => completed.Add($"package@{Time.FrameCount}");

        _content.Runtime.RunFrame(0.02);
        Assert.False(opening.IsDone);
        Assert.InRange(opening.Progress, 0.01f, 0.9f);
        _content.Runtime.RunFrame(0.02);
        Assert.True(opening.IsDone);

        var package = opening.Package!;
        Assert.True(package.Contains("Level_01"));
        var loading = package.LoadAssetAsync<Template>("Level_01");
        Assert.Null(loading.Asset);
        _content.Runtime.RunFrame(0.02);

        Assert.True(loading.IsDone);
        Assert.Equal("Level_01", loading.GetAsset<Template>()!.Name);
        Assert.Equal(["package@2"], completed);
    }

    [Fact]
    public void Missing_packages_and_assets_finish_empty_and_are_reported()
    {
        var package = Resources.OpenPackageAsync("levels/bucket7");
        var asset = Resources.LoadAsync<Template>("levels/bucket0/Level_99");

        _content.Runtime.RunFrame(0.02);

        Assert.True(package.IsDone);
        Assert.Null(package.Package);
        Assert.True(asset.IsDone);
        Assert.Null(asset.Asset);
        Assert.Equal(2, _content.Runtime.Content.Problems.Count);
    }
}
