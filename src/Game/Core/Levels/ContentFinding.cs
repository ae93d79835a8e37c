namespace Assets.Scripts.Game;

/// <summary>
/// One thing the content audit found: the check, the file (relative to the content folder), the object by its path
/// of names inside the file (empty for the file as a whole), and what is wrong with how to mend it.
/// </summary>
public sealed record ContentFinding(ContentCheck Check, string File, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Message} [{Check}]" : $"{File}: {Where}: {Message} [{Check}]";
}
