namespace Assets.Scripts.Game;

/// <summary>The skin table as the game manager reads it: skins are identified by their index.</summary>
public interface ISkinCatalog
{
    int SkinCount { get; }

    /// <summary>The skin flags (bit set) of a skin; 0 for an unknown index.</summary>
    int GetSkinFlags(int skinIndex);

    /// <summary>The skin's name; empty for an unknown index.</summary>
    string GetSkinName(int skinIndex);
}
