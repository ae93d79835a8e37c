/*
 * Keeps a card's lock and equipped state in its marker objects, which the properties write to and
 * read back. The shop calls Create once after instantiating the card, then keeps setting Unlocked,
 * Equipped and Selected. OnFrame turns Selected into a target factor and eases the scaled part
 * towards it.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// One card of the skin shop's strip: the skin's icon, lock and equipped markers, and a part that grows smoothly
/// while the card sits under the shop's centre marker.
/// </summary>
public class UISkinElement : Component
{
    public Image[] m_skinIconImages = [];
    public SceneObject[] m_equippedObjs = [];
    public SceneObject[] m_lockObjs = [];
    public float m_maxScale = 1.25f;
    public float m_minScale = 1f;
    public float m_scaleSmoothTime = 0.1f;
    public Transform? m_objToScale;

    private float m_targetScaleFactor = 1f;

    /// <summary>
    /// Both factors multiply this, so a part that starts at scale 2 grows to 2.5 with a factor of
    /// 1.25.
    /// </summary>
    private Vector3 m_defaultScale = Vector3.One;

    private Vector3 m_scaleVelocity;

    public int SkinIndex { get; private set; } = -1;

    public SkinData? SkinData { get; private set; }

    /// <summary>The card is under the centre marker.</summary>
    public bool Selected { get; set; }

    public float TargetScaleFactor => m_targetScaleFactor;

    public bool Unlocked
    {
        // Reads the first lock object only; a card with none reports unlocked even after being set
        // to false.
        get => m_lockObjs.Length > 0 && m_lockObjs[0] is { } first ? !first.ActiveSelf : true;
        set => SetAllActive(m_lockObjs, !value);
    }

    public bool Equipped
    {
        get => m_equippedObjs.Length > 0 && m_equippedObjs[0] is { } first && first.ActiveSelf;
        set => SetAllActive(m_equippedObjs, value);
    }

    public void Create(int index, SkinData skinData)
    {
        ArgumentNullException.ThrowIfNull(skinData);
        SkinIndex = index;
        SkinData = skinData;
        foreach (Image image in m_skinIconImages)
        {
            if (image is not null)
            {
                image.Sprite = skinData.m_icon;
            }
        }

        SetAllActive(m_lockObjs, true);
        Selected = false;
        if (m_objToScale is not null)
        {
            // Becomes the resting size, so calling Create again while the part is enlarged would
            // make that larger scale the base.
            m_defaultScale = m_objToScale.LocalScale;
        }

        m_targetScaleFactor = m_minScale;
        m_scaleVelocity = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        m_targetScaleFactor = Selected ? m_maxScale : m_minScale;
        if (m_objToScale is not null)
        {
            // Unscaled time keeps the easing running while game time is paused; the velocity must
            // persist between frames for smooth motion.
            m_objToScale.LocalScale = Mathf.SmoothDamp(
                m_objToScale.LocalScale,
                m_defaultScale * m_targetScaleFactor,
                ref m_scaleVelocity,
                m_scaleSmoothTime,
                Time.UnscaledDeltaTime);
        }
    }

    private static void SetAllActive(SceneObject[] objects, bool active)
    {
        foreach (SceneObject obj in objects)
        {
            obj?.SetActive(active);
        }
    }
}
