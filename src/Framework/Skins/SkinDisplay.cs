using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Base of the components that show one skin of the skin system and swap it when the shown skin changes: the old
/// instance is destroyed and the new one spawned under <see cref="SkinParent"/>. A negative index shows no skin.
/// When the player picks another colour palette, the shown instance is dressed again.
/// </summary>
public abstract class SkinDisplay : Component
{
    private SkinObjectBase? m_skin;

    private int m_currentSkinIndex = -1;

    private int m_dressedPalette = -1;

    public int CurrentSkinIndex => m_currentSkinIndex;

    /// <summary>The instance on show, if any.</summary>
    protected SkinObjectBase? ShownSkin => m_skin;

    /// <summary>Where skin instances are spawned.</summary>
    protected virtual Transform SkinParent => Transform;

    public void ChangeSkin(int skinIndex)
    {
        if (skinIndex == m_currentSkinIndex)
        {
            return;
        }

        m_currentSkinIndex = skinIndex;
        if (m_skin is { } old && IsAlive(old))
        {
            Destroy(old.SceneObject);
        }

        m_skin = skinIndex < 0 ? null : SkinSystem.Instance?.InstantiateSkin(skinIndex, SkinParent);
        if (m_skin is not null)
        {
            m_dressedPalette = ColourPalette.Current;
            OnSkinSpawned(m_skin);
        }
    }

    /// <summary>Dresses a freshly spawned instance (colour, UI mode, layers, listeners).</summary>
    protected abstract void OnSkinSpawned(SkinObjectBase skin);

    /// <summary>Dresses the shown instance again in its colour, now in the chosen palette.</summary>
    protected abstract void OnPaletteChanged(SkinObjectBase skin);

    protected override void OnLateFrame()
    {
        if (m_skin is { } skin && IsAlive(skin) && m_dressedPalette != ColourPalette.Current)
        {
            m_dressedPalette = ColourPalette.Current;
            OnPaletteChanged(skin);
        }
    }
}
