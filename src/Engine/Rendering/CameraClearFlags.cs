using System.Diagnostics.CodeAnalysis;

namespace Fletch.Engine.Rendering;

[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The camera setting's name as game developers know it.")]
public enum CameraClearFlags
{
    /// <summary>Fills the viewport with the background colour first.</summary>
    SolidColor,

    /// <summary>Draws over what is already there.</summary>
    Nothing,
}
