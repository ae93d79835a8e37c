namespace Fletch.Services.Ads;

/// <summary>The format of SDK keys and ad unit ids: exactly 16 lowercase hexadecimal digits.</summary>
public static class AdIdentifier
{
    public const int Length = 16;

    public static bool IsValid(string? text)
    {
        if (text is null || text.Length != Length)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A form of a secret that is safe to log: its length and last four characters only.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "<none>";
        }

        return secret.Length <= 4 ? new string('*', secret.Length) : string.Concat(new string('*', secret.Length - 4), secret.AsSpan(secret.Length - 4));
    }
}
