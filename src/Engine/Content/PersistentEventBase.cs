namespace Fletch.Engine.Content;

/// <summary>
/// The listener list of a UI event (a button's click, a toggle's change): persistent calls from content, which
/// clones copy, and listeners added in code at run time, which they do not.
/// </summary>
[Serializable]
public abstract class PersistentEventBase
{
    [SerializeField]
    private List<PersistentCall> m_persistentCalls = [];

    public int PersistentCallCount => m_persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => m_persistentCalls[index];

    public void AddPersistentCall(PersistentCall call) => m_persistentCalls.Add(call);

    public void RemoveAllPersistentCalls() => m_persistentCalls.Clear();

    /// <summary>The parameter type dynamic calls receive; null when the event carries no value.</summary>
    internal abstract Type? DynamicType { get; }

    protected void InvokePersistent(object? value)
    {
        // Calls can be added while invoking; only the ones present now run.
        var count = m_persistentCalls.Count;
        for (var i = 0; i < count && i < m_persistentCalls.Count; i++)
        {
            m_persistentCalls[i].Invoke(value, DynamicType);
        }
    }
}
