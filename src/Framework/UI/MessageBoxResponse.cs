namespace TesselHelpers;

/// <summary>The buttons of a message box; a response mask is any combination.</summary>
[Flags]
public enum MessageBoxResponse
{
    OK = 1,
    Cancel = 2,
    Yes = 4,
    No = 8,
}
