namespace Fletch.Services.Ads;

/// <summary>Whether the consent dialog applies to this user; unknown until the SDK has initialised.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
