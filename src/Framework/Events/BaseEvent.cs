namespace TesselHelpers;

/// <summary>
/// Base of every bus event. Listeners tell events apart by <see cref="id"/> alone, which each event class
/// sets once in its constructor to its constant <c>ID</c>; the payload lives in public fields of the class.
/// </summary>
/// <remarks>
/// The bus holds a queued event until it has been dispatched and listeners may only use it during their
/// <see cref="IEventListener.OnEvent"/> call, so a sender may keep one instance and reuse it for every send
/// once the previous send has been delivered.
/// </remarks>
public abstract class BaseEvent
{
    public readonly uint id;

    // Where the bus keeps this id's listeners, remembered on the instance so a reused event skips the lookup; valid
    // while the bus's generation (bumped by each reset) is the one stored.
    internal int m_busSlot;
    internal int m_busGeneration;

    protected BaseEvent(uint id)
    {
        this.id = id;
    }
}
