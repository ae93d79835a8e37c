namespace Fletch.Services.Social;

/// <summary>The naming rules of app events and their parameters.</summary>
public static class AppEventNames
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;

    /// <summary>The event the SDK records when the app is activated.</summary>
    public const string ActivateApp = "fb_mobile_activate_app";

    /// <summary>1 to 40 letters, digits, '_', '-' or spaces, not starting with '-' or a space.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] is '-' or ' ')
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or ' '))
            {
                return false;
            }
        }

        return true;
    }
}
