namespace Fletch.Game.Tests.Core;

/// <summary>The settings object as the reference implementation sees it (see <see cref="ReferenceSaveData"/>).</summary>
[Serializable]
internal sealed class ReferenceSettings
{
    public bool sfxOn = true;
    public bool musicOn = true;
    public bool vibration = true;
    public int graphicsQuality;
}
