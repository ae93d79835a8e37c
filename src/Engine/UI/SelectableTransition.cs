namespace Fletch.Engine.UI;

public enum SelectableTransition
{
    None,

    /// <summary>Tints the target graphic with the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}
