/*
 * Creating the listener subscribes it to the runtime's GC events, whose callbacks count sampled
 * type names in m_types while On is true. Write prints the 25 highest counts and leaves them in
 * place, so later reports include earlier samples. Both sides lock m_types, since callbacks can
 * come from other threads while a report is written.
 */
using System.Diagnostics.Tracing;

namespace Fletch.Tools;

/// <summary>
/// Samples what the process allocates by type, from the runtime's allocation ticks (one per ~100 KB): a diagnostic
/// for finding per-frame garbage. Closures are listed with the type that declares them and what they capture.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;

    private readonly Dictionary<string, long> m_types = new(StringComparer.Ordinal);

    /// <summary>Samples are counted only while this is true.</summary>
    public bool On { get; set; }

    public void Write(TextWriter log, string title)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.WriteLine(title);
        lock (m_types)
        {
            // The count is a number of ticks, so it ranks types by sampled volume, not by how many
            // objects were created.
            foreach (var (type, count) in m_types.OrderByDescending(static pair => pair.Value).Take(25))
            {
                log.WriteLine($"  {count} x {type}");
                if (type.StartsWith("<>c__DisplayClass", StringComparison.Ordinal))
                {
                    foreach (string owner in ClosureOwners(type))
                    {
                        log.WriteLine("      closure of " + owner);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The base constructor can already call this for existing sources. Field initialisers run
    /// before it, so m_types is ready.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
        {
            // Allocation ticks are verbose events; a lower level would leave the table empty.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!On || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            return;
        }

        int index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? eventData.Payload![index]?.ToString() ?? "?" : "?";
        lock (m_types)
        {
            m_types[type] = m_types.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>
    /// Closure class names repeat across declaring types, so this returns every match in the loaded
    /// assemblies, not just the sampled one.
    /// </summary>
    private static IEnumerable<string> ClosureOwners(string name) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(static assembly =>
            {
                try
                {
                    return assembly.GetTypes();
                }
                catch (System.Reflection.ReflectionTypeLoadException exception)
                {
                    // Types that failed to load are null entries here; OfType drops them.
                    return exception.Types.OfType<Type>().ToArray();
                }
            })
            .Where(type => type.Name == name)
            .Select(static type => $"{type.DeclaringType?.FullName} {{ {string.Join(", ", type.GetFields().Select(static field => field.FieldType.Name + " " + field.Name))} }}");
}
