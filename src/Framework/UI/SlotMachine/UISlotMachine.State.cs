namespace TesselHelpers;

public abstract partial class UISlotMachine
{
    /// <summary>States of the whole machine.</summary>
    public enum State
    {
        Spinning = 0,
        Stopped = 1,
        ChosenBuff = 2,
    }

    /// <summary>States of one moving slot.</summary>
    public enum SlotState
    {
        Spinning = 0,
        Stopping = 1,
        Stopped = 2,
    }
}
