using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SlotMachine;

/// <summary>A numbered slot item without an icon.</summary>
internal sealed record TestSlotItem(int Number) : ISlotItem
{
    public Sprite? GetIcon() => null;
}

/// <summary>
/// The smallest concrete slot machine: items are numbered in draw order, a choice is recorded and accepted when
/// <see cref="AcceptChoice"/> is set; stops of the columns' centre slots are recorded with their real time.
/// </summary>
public sealed class TestSlotMachine : UISlotMachine
{
    [NonSerialized]
    public bool AcceptChoice = true;

    private int m_drawn;

    public List<ISlotItem?> Choices { get; } = [];

    public List<(int Column, float Time)> Stops { get; } = [];

    public override ISlotItem GetRandomSlotItem() => new TestSlotItem(++m_drawn);

    public override bool ChooseSlotItem(ISlotItem? item)
    {
        Choices.Add(item);
        return AcceptChoice;
    }

    public override void OnSlotStopped() => Stops.Add((SlotStopColumn, Fletch.Engine.Time.RealtimeSinceStartup));
}
