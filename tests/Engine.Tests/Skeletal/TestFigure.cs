/*
 * Locates the test figure and the physics layer settings under the repository's content folder and
 * loads them, throwing if the figure comes back null.
 */
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;
using Fletch.Engine.Tests.Physics;

namespace Fletch.Engine.Tests.Skeletal;

/// <summary>The test character from content/characters, parsed once per test.</summary>
internal static class TestFigure
{
    /// <summary>
    /// The property hides the framework class of the same name, hence the full System.IO.Path here
    /// and below.
    /// </summary>
    public static string Path => System.IO.Path.Combine(RepositoryFolders.Content, "characters", "test-figure.json");

    public static SkeletonData Load() => SkeletonJson.Load(Path) ?? throw new InvalidOperationException("test figure failed to load");

    public static PhysicsLayerSettings Layers() => PhysicsLayerSettings.Load(System.IO.Path.Combine(RepositoryFolders.Content, PhysicsLayerSettings.ContentRelativePath));
}
