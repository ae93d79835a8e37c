using Fletch.Engine;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// Shows the equipped skin in a level, following every change of the equipped skin.
/// The game does not use it.
/// </summary>
public sealed class SkinIngameObject : SkinDisplay
{
    public int m_materialIndex;

    /// <summary>Parent of the skin instance; the component's own object when not set.</summary>
    public Transform? m_skinParent;

    /// <summary>Receives each new skin object.</summary>
    public PersistentEvent<SkinObjectBase> OnSkinChangedEvent = new();

    public SkinObjectBase? Skin => ShownSkin;

    protected override Transform SkinParent => m_skinParent ?? Transform;

    protected override void OnPaletteChanged(SkinObjectBase skin) => skin.Create(m_materialIndex, false);

    protected override void OnSkinSpawned(SkinObjectBase skin)
    {
        skin.Create(m_materialIndex, false);
        if (OnSkinChangedEvent.ListenerCount > 0 || OnSkinChangedEvent.PersistentCallCount > 0)
        {
            OnSkinChangedEvent.Invoke(skin);
        }
    }

    protected override void OnFrame()
    {
        if (SkinSystem.Instance is { } system)
        {
            ChangeSkin(system.GetEquippedSkin());
        }
    }
}
