using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The archer with the bow at the start of an arrow's path: the object the player touches to draw, playing the
/// take-aim-release animation around the drawing, dressed in the equipped skin in its arrow's colour, and knocked
/// down as a ragdoll when something hits it.
/// </summary>
public sealed partial class CarResetter : Component
{
    public const string m_animNameTakeArrow = "1_take arrow";
    public const string m_animNameAiming = "2_aiming";
    public const string m_animNameReleaseArrow = "3_release";
    public const string m_arrowSlotName = "arrow";
    public const string m_bowSlotName = "bogen";
    private const string PlayerGetHitSound = "player_get_hit";
    private const float ReleaseFadeDuration = 0.5f;

    public Transform? m_arrowPos;

    private CarState m_lastCarState;
    private float m_timeSelected;
    private int m_currentSkinIndex = -1;
    private int m_dressedPalette = -1;
    private SceneObject? m_skin;
    private SkeletonAnimation? m_sinewAnimation;
    private SkeletonRagdoll2D? m_sinewRagdoll;
    private readonly Timer m_takeArrowAnimTimer = new();
    private readonly Timer m_releaseArrowAnimTimer = new();
    private Slot? m_sinewArrowSlot;
    private Slot? m_sinewBowSlot;
    private Attachment? m_sinewArrowAttachment;
    private Attachment? m_sinewBowAttachment;

    public Car? Car { get; set; }

    public bool IsSelected { get; set; }

    /// <summary>Where the arrow rests on the bow.</summary>
    public Vector3 ArrowPos => (m_arrowPos ?? Transform).Position;

    public float TimeSinceSelected => Time.UnscaledTime - m_timeSelected;

    public SkeletonAnimation? SinewAnimation => m_sinewAnimation;

    public SkeletonRagdoll2D? SinewRagdoll => m_sinewRagdoll;

    /// <summary>The archer's current skin object.</summary>
    public SceneObject? Skin => m_skin;

    /// <summary>Binds the arrow, turns the archer to shoot its way and dresses it.</summary>
    public void Create(Car car)
    {
        Car = car;
        Quaternion turn = car.m_SkinRotation == 0f
            ? Quaternion.Identity
            : Quaternion.Normalize(new Quaternion(0f, car.m_SkinRotation, 0f, 0f));
        Transform.Rotation = car.Transform.Rotation * turn;
        IsSelected = false;
        m_lastCarState = car.State;
        m_skin = FindPlaceholderSkin();
        UpdateSkin();
    }

    /// <summary>Touch down on this bow: the arrow returns, its old path is cleared, the archer takes an arrow.</summary>
    public void OnStartSelection()
    {
        IsSelected = true;
        m_timeSelected = Time.UnscaledTime;
        Car?.ResetToStartPosition(resetPath: true);
        m_sinewAnimation?.AnimationState?.SetAnimation(0, m_animNameTakeArrow, loop: false);
        m_sinewArrowSlot?.Attachment = m_sinewArrowAttachment;
        m_takeArrowAnimTimer.Start(GameManager.Data.m_takeArrowAnimDuration);
    }

    /// <summary>End of drawing: the archer releases; the arrow flies as its own sprite now.</summary>
    public void OnEndSelection()
    {
        IsSelected = false;
        m_sinewAnimation?.AnimationState?.SetAnimation(0, m_animNameReleaseArrow, loop: false);
        m_sinewArrowSlot?.Attachment = null;
        m_releaseArrowAnimTimer.Start(GameManager.Data.m_releaseArrowAnimDuration);
    }

    /// <summary>The arrow went back onto the bow: the archer stands up with the bow in hand.</summary>
    public void OnCarReset()
    {
        m_sinewAnimation?.Skeleton?.SetBonesToSetupPose();
        SinewHelper.ResetRagdoll(m_sinewRagdoll);
        m_sinewBowSlot?.Attachment = m_sinewBowAttachment;
    }

    /// <summary>Something entered the archer's body: it drops the bow and falls, unless its own arrow is just leaving.</summary>
    public void OnRagdollTriggerEnter(Collider2D other)
    {
        GameManagerData data = GameManager.Data;
        SceneObject obj = other.SceneObject;
        if (obj.CompareTag(GameConstants.CarTag) && obj.GetComponent<Car>() is { } car)
        {
            if (ReferenceEquals(car, Car) && car.TimeSinceStartedDriving < data.m_timeUntilCharacterCanHitHimself)
            {
                return;
            }

            car.m_hitParticle?.Play();
        }

        m_sinewBowSlot?.Attachment = null;
        Vector3 right = obj.Transform.Right;
        SinewHelper.StartRagdoll(m_sinewRagdoll, new Vector2(right.X, right.Y) * data.m_ragdollForceScale2D);
        if (!string.IsNullOrEmpty(data.m_playerGetHitParticleTemplate) && Resources.GetTemplate(data.m_playerGetHitParticleTemplate) is { } effect)
        {
            effect.Instantiate(Transform.Position, Quaternion.Identity, GameManager.CurrentSceneTemplateTransform ?? Transform.Root);
        }

        GameplayFeedback.PlaySound(PlayerGetHitSound);
    }

    /// <summary>
    /// Replaces the archer when the equipped skin changed, dressed in the arrow's colour; a new colour palette
    /// dresses the same archer again.
    /// </summary>
    public void UpdateSkin()
    {
        int skinIndex = EquippedSkinIndex();
        if (skinIndex == m_currentSkinIndex)
        {
            if (m_dressedPalette != ColourPalette.Current && m_skin is { } current && IsAlive(current))
            {
                m_dressedPalette = ColourPalette.Current;
                DressSkin(current, Car?.FinishIndex ?? 0);
            }

            return;
        }

        m_currentSkinIndex = skinIndex;
        if (SpawnSkin(skinIndex) is { } spawned)
        {
            if (m_skin is { } old && IsAlive(old))
            {
                Destroy(old);
            }

            m_skin = spawned;
        }

        if (m_skin is not { } skin)
        {
            return;
        }

        m_dressedPalette = ColourPalette.Current;
        DressSkin(skin, Car?.FinishIndex ?? 0);
        m_sinewAnimation = skin.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        m_sinewRagdoll = skin.GetComponentInChildren<SkeletonRagdoll2D>(includeInactive: true);
        Skeleton? skeleton = m_sinewAnimation?.Skeleton;
        m_sinewArrowSlot = skeleton?.FindSlot(m_arrowSlotName);
        m_sinewBowSlot = skeleton?.FindSlot(m_bowSlotName);
        m_sinewArrowAttachment = m_sinewArrowSlot?.Attachment;
        m_sinewBowAttachment = m_sinewBowSlot?.Attachment;
    }

    protected override void OnFrame()
    {
        if (Car is { } car)
        {
            m_lastCarState = car.State;
        }

        UpdateSkin();
        m_takeArrowAnimTimer.Update();
        m_releaseArrowAnimTimer.Update();
        if (m_takeArrowAnimTimer.Elapsed)
        {
            m_takeArrowAnimTimer.Stop();
            m_sinewAnimation?.AnimationState?.SetAnimation(0, m_animNameAiming, loop: true);
            m_sinewArrowSlot?.Attachment = m_sinewArrowAttachment;
        }

        if (m_releaseArrowAnimTimer.Elapsed)
        {
            m_releaseArrowAnimTimer.Stop();
            m_sinewAnimation?.AnimationState?.SetEmptyAnimation(0, ReleaseFadeDuration);
            m_sinewArrowSlot?.Attachment = null;
        }
    }
}
