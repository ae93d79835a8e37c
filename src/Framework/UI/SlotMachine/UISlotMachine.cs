/*
 * Drives a window's columns of moving slots as a small state machine. OnCreated turns the image
 * arrays into one flat list of slots tagged with their column index, and must run before the first
 * StartSpinning, which OnActivated calls. From then on OnFrame moves the slots, begins the stops
 * from column 0 upwards and, once all slots rest, switches to Stopped and shows the buttons. A tap
 * then goes through OnClickedColumn to ChooseSlot, where the derived window accepts or rejects the
 * item. Column look-ups share one scratch list that CollectColumn refills.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A fruit-machine window: columns of icons spin for <see cref="m_duration"/> seconds, then stop one after another
/// (at least <see cref="m_slotStopDelay"/> apart) with each column's stop slot exactly on the centre line; then
/// tapping a column chooses its centre item. Each column moves two images, its centre image and a spare that
/// wraps around above or below. What the items are and what a choice does is up to the derived window. All
/// motion runs on real time, so the machine also runs while the game is paused.
/// </summary>
public abstract partial class UISlotMachine : UIWindow
{
    /// <summary>
    /// Only sizes the lists (3 * 2 = 6 slots); the real number of columns follows from the image
    /// arrays.
    /// </summary>
    public const int NUM_SLOTS = 3;
    public const float EPSILON = 0.01f;
    /// <summary>
    /// Moves both wrap limits outwards: with outer images at 150 and -150, slots wrap at 152 and
    /// -152.
    /// </summary>
    public const float OFFSET_Y = 2f;

    /// <summary>Vertical speed of the moving slots in layout units per second.</summary>
    public float m_speed = 1000f;

    /// <summary>Slots move up instead of down.</summary>
    public bool m_reverse;

    /// <summary>Free spinning time before the columns start to stop.</summary>
    public float m_duration = 1f;
    /// <summary>
    /// Counted from the moment a column begins to stop. The next one also waits for that column to
    /// rest: at rest after 0.2 s it begins at 0.5 s, at rest after 0.8 s it begins at 0.8 s.
    /// </summary>
    public float m_slotStopDelay = 0.5f;
    /// <summary>
    /// In the image and button arrays the index is the column; null entries are skipped without
    /// shifting the others.
    /// </summary>
    public Image?[] m_topImages = [];
    public Image?[] m_slotImages = [];
    public Image?[] m_bottomImages = [];
    public Button?[] m_slotButtons = [];

    protected List<Slot> m_slots = new(NUM_SLOTS * 2);
    protected float m_topPositionY;
    protected float m_centerPositionY;
    protected float m_bottomPositionY;
    protected State m_state = State.Spinning;
    protected Timer m_timer = new();
    protected Timer m_slotStopTimer = new();
    protected int m_slotStopColumn;
    protected float m_lastRealTime;

    // Scratch list for column look-ups in the frame update.
    private readonly List<Slot> m_columnScratch = new(NUM_SLOTS * 2);

    /// <summary>
    /// Also true for an empty slot list, so a machine without images reaches Stopped on its first
    /// frame.
    /// </summary>
    public bool AllSlotsStopped
    {
        get
        {
            foreach (Slot slot in m_slots)
            {
                if (slot.State != SlotState.Stopped)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public float CenterPositionY => m_centerPositionY;

    public int SlotStopColumn => m_slotStopColumn;

    public State GetState() => m_state;

    /// <summary>
    /// Hands out the live list, so a caller that changes it changes the machine; GetSlotsInColumn
    /// builds a new list instead.
    /// </summary>
    public List<Slot> GetCurrentSlots() => m_slots;

    public List<Slot> GetSlotsInColumn(int columnIndex)
    {
        List<Slot> result = [];
        CollectColumn(columnIndex, result);
        return result;
    }

    public float GetDistanceToCenter(float positionY) => MathF.Abs(positionY - m_centerPositionY);

    /// <summary>The item on the column's centre line; none while the column still moves.</summary>
    public ISlotItem? GetResultSlot(int columnIndex)
    {
        CollectColumn(columnIndex, m_columnScratch);
        foreach (Slot slot in m_columnScratch)
        {
            if (slot.State != SlotState.Stopped)
            {
                return null;
            }
        }

        // A column without slots also gives null.
        return NearestToCenter(m_columnScratch)?.Item;
    }

    /// <summary>Applies the choice of <paramref name="slot"/>; an accepted choice closes the window.</summary>
    public void ChooseSlot(Slot slot)
    {
        if (ChooseSlotItem(slot.Item))
        {
            // Leaving Stopped makes OnClickedColumn ignore further taps while the window plays its
            // closing animation.
            m_state = State.ChosenBuff;
            UIManager.InstanceBase?.DeactivateUIElement(this);
        }
    }

    /// <summary>
    /// Called for each slot at the start of a spin and again at each wrap. The first spin starts
    /// inside the template's instantiation, before the opener receives the window, so an override
    /// can't rely on data the opener sets afterwards.
    /// </summary>
    public abstract ISlotItem GetRandomSlotItem();

    /// <summary>Applies the chosen item; false rejects it and the player may tap again.</summary>
    public abstract bool ChooseSlotItem(ISlotItem? item);

    public virtual void StartSpinning()
    {
        m_state = State.Spinning;
        m_timer.Stop();
        m_timer.Start(m_duration, realTime: true);
        foreach (Slot slot in m_slots)
        {
            slot.Item = GetRandomSlotItem();
            slot.State = SlotState.Spinning;
            slot.StopAtCenter = false;
        }

        // Without this, the first frame after a reopening would count the whole inactive time as
        // movement.
        m_lastRealTime = Time.RealtimeSinceStartup;
    }

    /// <summary>Called when a column's stop slot comes to rest on the centre line.</summary>
    public virtual void OnSlotStopped()
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_state = State.Spinning;
        m_timer = new Timer();
        m_slotStopTimer = new Timer();
        m_slotStopColumn = 0;
        m_slots = new List<Slot>(NUM_SLOTS * 2);

        // Only the first image of each array is read, so all columns share the heights of column
        // 0.
        m_topPositionY = FirstY(m_topImages) + OFFSET_Y;
        m_centerPositionY = FirstY(m_slotImages);
        m_bottomPositionY = FirstY(m_bottomImages) - OFFSET_Y;

        AddSlots(m_slotImages);
        Image?[] spares = m_reverse ? m_bottomImages : m_topImages;
        Image?[] unused = m_reverse ? m_topImages : m_bottomImages;
        foreach (Image? image in unused)
        {
            image?.SceneObject.SetActive(false);
        }

        AddSlots(spares);

        for (int i = 0; i < m_slotButtons.Length; i++)
        {
            if (m_slotButtons[i] is not { } button)
            {
                continue;
            }

            button.SceneObject.SetActive(false);
            // The handler needs its own copy: a captured loop variable would hold the array length
            // by the time of a tap.
            int column = i;
            button.OnClick.AddListener(() => OnClickedColumn(column));
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        StartSpinning();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float now = Time.RealtimeSinceStartup;
        float deltaTime = now - m_lastRealTime;
        m_timer.UpdateRealTime();
        m_slotStopTimer.UpdateRealTime();

        if (m_state == State.Spinning)
        {
            foreach (Slot slot in m_slots)
            {
                UpdateSlot(slot, deltaTime);
            }

            // The slots have already moved this frame, so column 0 makes its first stopping test
            // on the next one.
            if (m_timer.Elapsed)
            {
                m_timer.Stop();
                ChooseStopSlots();
                m_slotStopColumn = 0;
                SetColumnState(0, SlotState.Stopping);
                m_slotStopTimer.Start(m_slotStopDelay, realTime: true);
            }

            if (m_slotStopTimer.Elapsed && IsColumnStopped(m_slotStopColumn))
            {
                m_slotStopColumn++;
                // A count of 0 means there is no such column and ends the sequence, so columns
                // must be numbered without gaps.
                if (SetColumnState(m_slotStopColumn, SlotState.Stopping) > 0)
                {
                    m_slotStopTimer.Start(m_slotStopDelay, realTime: true);
                }
                else
                {
                    m_slotStopTimer.Stop();
                }
            }

            if (AllSlotsStopped)
            {
                m_state = State.Stopped;
                foreach (Button? button in m_slotButtons)
                {
                    button?.SceneObject.SetActive(true);
                }
            }
        }

        m_lastRealTime = now;
    }

    protected virtual void UpdateSlot(Slot slot, float deltaTime)
    {
        if (slot.State == SlotState.Stopped)
        {
            return;
        }

        Vector2 position = slot.Position;
        // At speed 1000 a frame of 0.016 s moves a slot by 16 units.
        position.Y += (m_reverse ? 1f : -1f) * m_speed * deltaTime;
        slot.Position = position;

        // The image changes its item only here, at the outer limit. Any overshoot is dropped, and
        // wrapping goes on while a column is stopping.
        if (position.Y > m_topPositionY)
        {
            slot.Position = new Vector2(position.X, m_bottomPositionY);
            slot.Item = GetRandomSlotItem();
        }
        else if (position.Y < m_bottomPositionY)
        {
            slot.Position = new Vector2(position.X, m_topPositionY);
            slot.Item = GetRandomSlotItem();
        }

        if (slot.State != SlotState.Stopping)
        {
            return;
        }

        float y = slot.Position.Y;
        float lastY = slot.LastPosition.Y;
        if (slot.StopAtCenter)
        {
            // Both sides are strict: moving down to centre 0, a last Y of 6 and a Y of -10 count
            // as a crossing. A wrap jumps against the direction of travel, so it never passes for
            // one.
            bool crossed = m_reverse
                ? y > m_centerPositionY && lastY < m_centerPositionY
                : y < m_centerPositionY && lastY > m_centerPositionY;
            if (crossed)
            {
                slot.Position = new Vector2(slot.Position.X, m_centerPositionY);
                slot.State = SlotState.Stopped;
                // The spare normally parks only after this, so GetResultSlot still returns null
                // for a two-image column inside the hook. OnFrame is iterating m_slots here; an
                // override must not add or remove slots.
                OnSlotStopped();
            }

            return;
        }

        // The spare keeps moving until its partner sits on the centre line, then parks at the
        // limit on its own side: with centre 0, a Y of -30 goes to the bottom.
        CollectColumn(slot.m_columnIndex, m_columnScratch);
        foreach (Slot other in m_columnScratch)
        {
            if (!ReferenceEquals(other, slot) && GetDistanceToCenter(other.Position.Y) < EPSILON)
            {
                float parkY = y < m_centerPositionY ? m_bottomPositionY : m_topPositionY;
                slot.Position = new Vector2(slot.Position.X, parkY);
                slot.State = SlotState.Stopped;
                break;
            }
        }
    }

    private void OnClickedColumn(int column)
    {
        // The buttons are hidden only until the first spin ends, so in a reopened window this
        // check is what rejects taps during the spin.
        if (m_state != State.Stopped)
        {
            return;
        }

        CollectColumn(column, m_columnScratch);
        if (NearestToCenter(m_columnScratch) is { } slot)
        {
            ChooseSlot(slot);
        }
    }

    /// <summary>
    /// Marks one slot in each column at once. Later columns spin on until their turn, so a marked
    /// slot may still wrap and change its item.
    /// </summary>
    private void ChooseStopSlots()
    {
        int columns = Math.Max(m_slotImages.Length, Math.Max(m_topImages.Length, m_bottomImages.Length));
        for (int column = 0; column < columns; column++)
        {
            CollectColumn(column, m_columnScratch);
            Slot? best = null;
            foreach (Slot slot in m_columnScratch)
            {
                // Prefers the nearest slot above the centre: of 150 and 30 with centre 0 it takes
                // 30. With none above, the fallback takes the nearest of all.
                if (slot.Position.Y > m_centerPositionY
                    && (best is null || GetDistanceToCenter(slot.Position.Y) < GetDistanceToCenter(best.Position.Y)))
                {
                    best = slot;
                }
            }

            best ??= NearestToCenter(m_columnScratch);
            if (best is not null)
            {
                best.StopAtCenter = true;
            }
        }
    }

    private Slot? NearestToCenter(List<Slot> slots)
    {
        Slot? best = null;
        foreach (Slot slot in slots)
        {
            // On a tie the earlier slot wins, which is the centre image because OnCreated adds
            // those first.
            if (best is null || GetDistanceToCenter(slot.Position.Y) < GetDistanceToCenter(best.Position.Y))
            {
                best = slot;
            }
        }

        return best;
    }

    private bool IsColumnStopped(int column)
    {
        foreach (Slot slot in m_slots)
        {
            if (slot.m_columnIndex == column && slot.State != SlotState.Stopped)
            {
                return false;
            }
        }

        return true;
    }

    private int SetColumnState(int column, SlotState state)
    {
        int count = 0;
        foreach (Slot slot in m_slots)
        {
            if (slot.m_columnIndex == column)
            {
                slot.State = state;
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Clears the list first, so m_columnScratch is valid only until the next look-up and must not
    /// be refilled while it is being iterated.
    /// </summary>
    private void CollectColumn(int column, List<Slot> result)
    {
        result.Clear();
        foreach (Slot slot in m_slots)
        {
            if (slot.m_columnIndex == column)
            {
                result.Add(slot);
            }
        }
    }

    private void AddSlots(Image?[] images)
    {
        for (int i = 0; i < images.Length; i++)
        {
            if (images[i] is { } image)
            {
                m_slots.Add(new Slot(image, null, i));
            }
        }
    }

    /// <summary>
    /// Gives 0 when the array is empty or its first entry is null or has no rect transform.
    /// </summary>
    private static float FirstY(Image?[] images) =>
        images.Length > 0 && images[0]?.SceneObject.RectTransform is { } rect ? rect.AnchoredPosition.Y : 0f;
}
