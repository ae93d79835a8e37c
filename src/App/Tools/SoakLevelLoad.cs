namespace Fletch.Tools;

/// <summary>What the soak counted right after one level load (pending destruction done).</summary>
/// <param name="UiElements">Window instances the UI manager keeps; each template's instance is made once and reused.</param>
internal readonly record struct SoakLevelLoad(int Round, string Level, int Objects, int Components, int UiElements, long ManagedBytes);
