using Fletch.Engine;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>Shows the equipped skin in a level, following every change of the equipped skin.</summary>
public sealed class SkinIngameObject : Component
{
    public int m_materialIndex;

    /// <summary>Parent of the skin instance; the component's own object when not set.</summary>
    public Transform? m_skinParent;

    /// <summary>Receives each new skin object.</summary>
    public PersistentEvent<SkinObjectBase> OnSkinChangedEvent = new();

    [NonSerialized]
    private SkinObjectBase? m_skin;

    [NonSerialized]
    private int m_currentSkinIndex = -1;

    public SkinObjectBase? Skin => m_skin;

    public int CurrentSkinIndex => m_currentSkinIndex;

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

        m_skin = SkinSystem.Instance?.InstantiateSkin(skinIndex, m_skinParent ?? Transform);
        if (m_skin is null)
        {
            return;
        }

        m_skin.Create(m_materialIndex, false);
        if (OnSkinChangedEvent.ListenerCount > 0 || OnSkinChangedEvent.PersistentCallCount > 0)
        {
            OnSkinChangedEvent.Invoke(m_skin);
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
