using Fletch.Engine;

namespace Fletch.Tools.Editor;

/// <summary>A button of the editor's panels: where it is (reference screen), its caption, whether it shows as on, and what it does.</summary>
internal sealed record EditorButton(Rect Area, string Label, Action OnPress, bool On = false, bool Enabled = true);
