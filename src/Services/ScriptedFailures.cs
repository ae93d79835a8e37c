namespace Fletch.Services;

/// <summary>
/// A queue of scripted failures of one operation: each entry fails the next <c>count</c> attempts with its code,
/// then the next entry takes over. Empty means the operation behaves normally.
/// </summary>
public sealed class ScriptedFailures<TCode>
    where TCode : struct
{
    private readonly Queue<Entry> m_entries = new();

    public bool IsEmpty => m_entries.Count == 0;

    /// <summary>Fails the next <paramref name="count"/> attempts (after those already scripted) with <paramref name="code"/>.</summary>
    public void Add(TCode code, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        m_entries.Enqueue(new Entry(code) { Remaining = count });
    }

    /// <summary>Consumes one scripted failure, if any.</summary>
    public bool TryTake(out TCode code)
    {
        if (m_entries.Count == 0)
        {
            code = default;
            return false;
        }

        var entry = m_entries.Peek();
        code = entry.Code;
        if (entry.Remaining != ServiceFaults.Always && --entry.Remaining == 0)
        {
            m_entries.Dequeue();
        }

        return true;
    }

    public void Clear() => m_entries.Clear();

    private sealed class Entry(TCode code)
    {
        public TCode Code { get; } = code;

        public int Remaining { get; set; }
    }
}
