using Fletch.Engine.Scenes;

namespace Fletch.Samples;

/// <summary>
/// A scene that <c>fletch --scene NAME</c> starts instead of the game: engine samples, sandboxes and tools. Add one by
/// adding a class with a parameterless constructor to this assembly; <see cref="SampleSceneCatalog"/> finds it.
/// </summary>
internal interface ISampleScene
{
    /// <summary>The name given to --scene; lower case, words joined by '-'.</summary>
    string Name { get; }

    /// <summary>One line shown in the help text.</summary>
    string Description { get; }

    /// <summary>Creates the scene's objects; called while the scene loads.</summary>
    void Build(Scene scene);
}
