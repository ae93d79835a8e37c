/*
 * Drives a three-column slot machine, built from inline JSON, through spinning, stopping, choosing
 * and reopening. Open activates the machine, which starts spinning; RunUntilStopped steps frames
 * until the spin is over and checks the column order on the way; TapColumn then makes a choice,
 * which TestSlotMachine records and accepts or rejects according to AcceptChoice. Each column has
 * two slots: one stops on the centre line and supplies the column's result, the other is a spare.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SlotMachine;

public sealed class UISlotMachineTests
{
    private const float Speed = 1500f;
    /// <summary>
    /// In seconds. It goes into the machine as m_slotStopDelay and is also the smallest gap the
    /// stop test accepts, so both sides change together.
    /// </summary>
    private const float StopDelay = 0.5f;
    private readonly UIRig m_rig = new();

    /// <summary>
    /// The duration becomes m_duration, the seconds of spinning before the first column begins to
    /// stop; 0 makes it begin on the first frame. The machine is returned before any frame has been
    /// run here.
    /// </summary>
    private TestSlotMachine Open(float duration)
    {
        var columns = new List<string>();
        for (int c = 0; c < 3; c++)
        {
            // (c - 1) * 260 puts the columns at x = -260, 0 and 260. Numbers go into the JSON in
            // the invariant culture, because a local format such as "0,5" would break it.
            string x = ((c - 1) * 260).ToString(CultureInfo.InvariantCulture);
            // The column's button is a transparent image 600 tall. It reaches 300 above and below
            // the centre and so covers the top and bottom images, whose outer edges lie at 200 +
            // 90 = 290.
            columns.Add($$"""
                { "name": "Top{{c}}", "rectTransform": { "sizeDelta": [200, 180], "anchoredPosition": [{{x}}, 200] }, "components": [ { "type": "Image" } ] },
                { "name": "Center{{c}}", "rectTransform": { "sizeDelta": [200, 180], "anchoredPosition": [{{x}}, 0] }, "components": [ { "type": "Image" } ] },
                { "name": "Bottom{{c}}", "rectTransform": { "sizeDelta": [200, 180], "anchoredPosition": [{{x}}, -200] }, "components": [ { "type": "Image" } ] },
                { "name": "Column{{c}}", "rectTransform": { "sizeDelta": [240, 600], "anchoredPosition": [{{x}}, 0] }, "components": [ { "type": "Image", "Color": "#00000000" }, { "type": "Button" } ] }
                """);
        }

        // Refs("Top") gives references to Top0, Top1 and Top2. The order is the same for each
        // prefix, so one index means the same column in the image and button lists.
        string Refs(string prefix) => string.Join(", ", Enumerable.Range(0, 3).Select(c => $$"""{ "ref": "{{prefix}}{{c}}" }"""));
        string json = $$"""
            {
              "name": "Wnd_TestSlotMachine",
              "rectTransform": { "sizeDelta": [900, 700] },
              "components": [ { "type": "Image" }, {
                "type": "TestSlotMachine", "m_speed": {{Speed.ToString(CultureInfo.InvariantCulture)}}, "m_duration": {{duration.ToString(CultureInfo.InvariantCulture)}},
                "m_slotStopDelay": {{StopDelay.ToString(CultureInfo.InvariantCulture)}},
                "m_topImages": [ {{Refs("Top")}} ], "m_slotImages": [ {{Refs("Center")}} ], "m_bottomImages": [ {{Refs("Bottom")}} ],
                "m_slotButtons": [ {{Refs("Column")}} ] } ],
              "children": [ {{string.Join(",\n", columns)}} ]
            }
            """;
        var machine = (TestSlotMachine)m_rig.Manager.ActivateUniqueUIElement(Template.FromJson(json, "Wnd_TestSlotMachine.json"), UILifeTime.Permanent, false, 0)!;
        // Fails here if loading reported a problem with the JSON above, instead of later through a
        // part that is missing.
        Assert.Empty(m_rig.Runtime.Content.Problems);
        return machine;
    }

    private static UISlotMachine.SlotState[] States(UISlotMachine machine, int column) =>
        [.. machine.GetSlotsInColumn(column).Select(slot => slot.State)];

    /// <summary>Runs until the machine has stopped, checking every frame that no column stops before the one before it.</summary>
    private void RunUntilStopped(TestSlotMachine machine)
    {
        // The cap of 60 * 30 = 1800 frames, 30 seconds at 60 frames a second, makes a machine that
        // never stops fail the last assertion instead of hanging the test.
        for (int frame = 0; frame < 60 * 30 && machine.GetState() == UISlotMachine.State.Spinning; frame++)
        {
            m_rig.Frame();
            for (int column = 1; column < 3; column++)
            {
                // Once one slot of a column has left Spinning, both slots of the column before it
                // must be fully Stopped, not merely on their way. Column 0 has no column before
                // it, so the loop starts at 1.
                if (States(machine, column).Any(state => state != UISlotMachine.SlotState.Spinning))
                {
                    Assert.All(States(machine, column - 1), state => Assert.Equal(UISlotMachine.SlotState.Stopped, state));
                }
            }
        }

        Assert.Equal(UISlotMachine.State.Stopped, machine.GetState());
    }

    /// <summary>
    /// The tap is pointer input at the button's position and not a direct call, so the button has
    /// to be active for it to reach the machine.
    /// </summary>
    private void TapColumn(TestSlotMachine machine, int column)
    {
        Vector3 p = machine.m_slotButtons[column]!.Transform.Position;
        m_rig.Tap(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void With_no_spinning_time_the_first_column_starts_stopping_on_the_first_frame()
    {
        TestSlotMachine machine = Open(duration: 0f);
        // Three columns of two slots each, filled with items before the first frame.
        Assert.Equal(6, machine.GetCurrentSlots().Count);
        Assert.All(machine.GetCurrentSlots(), slot => Assert.IsType<TestSlotItem>(slot.Item));

        m_rig.Frame();

        Assert.All(States(machine, 0), state => Assert.NotEqual(UISlotMachine.SlotState.Spinning, state));
        Assert.All(States(machine, 1), state => Assert.Equal(UISlotMachine.SlotState.Spinning, state));
        // Column 0 has already marked the slot that will rest in the centre, while column 1 is
        // still spinning and has no result to give.
        Assert.Single(machine.GetSlotsInColumn(0), slot => slot.StopAtCenter);
        Assert.Null(machine.GetResultSlot(1));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Columns_stop_in_order_at_least_the_stop_delay_apart_with_their_item_on_the_centre_line(float timeScale)
    {
        Fletch.Engine.Time.TimeScale = timeScale; // the machine runs on real time
        TestSlotMachine machine = Open(duration: 1f);
        Assert.All(machine.m_slotButtons, button => Assert.False(button!.SceneObject.ActiveSelf));

        RunUntilStopped(machine);

        Assert.Equal([0, 1, 2], machine.Stops.Select(stop => stop.Column));
        for (int i = 1; i < machine.Stops.Count; i++)
        {
            // The 0.001 absorbs float rounding in the times: a gap of 0.4995 passes and one of
            // 0.498 fails.
            Assert.True(machine.Stops[i].Time - machine.Stops[i - 1].Time >= StopDelay - 0.001f);
        }

        for (int column = 0; column < 3; column++)
        {
            List<UISlotMachine.Slot> slots = machine.GetSlotsInColumn(column);
            UISlotMachine.Slot centre = slots.Single(slot => slot.StopAtCenter);
            // Compared without a tolerance: the slot must end exactly on the centre line, not just
            // near it.
            Assert.Equal(machine.CenterPositionY, centre.Position.Y);
            Assert.Same(centre.Item, machine.GetResultSlot(column));
            UISlotMachine.Slot spare = slots.Single(slot => !slot.StopAtCenter);
            // Slot images are 180 tall, so two of them no longer overlap once they are 180 apart;
            // more than 200 keeps the spare clear of the result.
            Assert.True(MathF.Abs(spare.Position.Y - machine.CenterPositionY) > 200f, "the spare slot is parked off the centre line");
        }

        Assert.All(machine.m_slotButtons, button => Assert.True(button!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_tap_chooses_only_after_the_stop_and_a_rejected_choice_keeps_the_machine_open()
    {
        TestSlotMachine machine = Open(duration: 1f);
        // The first tap has to fall within the one-second spin; at 60 frames a second, 30 frames
        // are half of it.
        m_rig.Frame(30);
        machine.m_slotButtons[1]!.SceneObject.SetActive(true); // even a visible button is ignored while spinning
        TapColumn(machine, 1);
        Assert.Empty(machine.Choices);

        RunUntilStopped(machine);
        machine.AcceptChoice = false;
        TapColumn(machine, 1);

        // One entry shows two things: the tap during the spin left no trace, and the rejected item
        // was still offered to ChooseSlotItem.
        Assert.Equal([machine.GetResultSlot(1)], machine.Choices);
        Assert.Equal(UISlotMachine.State.Stopped, machine.GetState());
        Assert.True(machine.SceneObject.ActiveSelf);

        machine.AcceptChoice = true;
        TapColumn(machine, 2);
        // The rejected choice stays in the list, so the accepted one is looked up at its end.
        Assert.Equal(machine.GetResultSlot(2), machine.Choices[^1]);
        Assert.Equal(UISlotMachine.State.ChosenBuff, machine.GetState());
        Assert.False(machine.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_spins_again_with_new_items()
    {
        TestSlotMachine machine = Open(duration: 0.2f);
        RunUntilStopped(machine);
        ISlotItem? before = machine.GetResultSlot(0);
        TapColumn(machine, 0);
        Assert.False(machine.SceneObject.ActiveSelf);

        // Activating the same object again is enough to start a new spin; no second window is
        // created.
        machine.SceneObject.SetActive(true);
        Assert.Equal(UISlotMachine.State.Spinning, machine.GetState());
        Assert.All(machine.GetCurrentSlots(), slot => Assert.Equal(UISlotMachine.SlotState.Spinning, slot.State));
        // TestSlotItem is a record and compares by number. The draw counter only rises while the
        // machine lives, so an item from the first spin cannot equal one drawn later.
        Assert.DoesNotContain(before, machine.GetCurrentSlots().Select(slot => slot.Item));
    }
}
