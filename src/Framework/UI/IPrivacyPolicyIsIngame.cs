namespace TesselHelpers;

/// <summary>Tells the privacy banner whether the game is in a level; handed over by the UI manager's opener.</summary>
public interface IPrivacyPolicyIsIngame
{
    bool IsIngame();
}
