using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace TesselHelpers;

/// <summary>
/// Tolerant member access on decoded class records: a member is taken by name, and a member that is missing or holds a
/// value of another type reads as absent instead of throwing, so that records written by other versions load.
/// </summary>
public static class NrbfClassRecordExtensions
{
    public static bool TryGetBoolean(this ClassRecord record, string memberName, out bool value) =>
        TryGetPrimitive(record, memberName, out value);

    public static bool TryGetInt32(this ClassRecord record, string memberName, out int value) =>
        TryGetPrimitive(record, memberName, out value);

    public static bool TryGetInt64(this ClassRecord record, string memberName, out long value) =>
        TryGetPrimitive(record, memberName, out value);

    public static bool TryGetSingle(this ClassRecord record, string memberName, out float value) =>
        TryGetPrimitive(record, memberName, out value);

    public static bool TryGetString(this ClassRecord record, string memberName, [NotNullWhen(true)] out string? value)
    {
        value = TryGetRaw(record, memberName, out object? raw) ? raw as string : null;
        return value is not null;
    }

    public static bool TryGetClassRecord(this ClassRecord record, string memberName, [NotNullWhen(true)] out ClassRecord? value)
    {
        value = TryGetRaw(record, memberName, out object? raw) ? raw as ClassRecord : null;
        return value is not null;
    }

    /// <summary>
    /// Reads a member holding the runtime's generic list of a primitive type. The list is recognised by its members
    /// (an <c>_items</c> array and a <c>_size</c> count) whatever its class and library names are. A list with a count
    /// outside its array, or longer than <paramref name="maxCount"/>, reads as absent.
    /// </summary>
    public static bool TryGetPrimitiveList<T>(this ClassRecord record, string memberName, int maxCount, [NotNullWhen(true)] out List<T>? list)
        where T : unmanaged
    {
        list = null;
        return record.TryGetClassRecord(memberName, out ClassRecord? listRecord)
            && TryReadPrimitiveList(listRecord, maxCount, out list);
    }

    /// <summary>Reads a class record laid out like the runtime's generic list (see <see cref="TryGetPrimitiveList{T}"/>).</summary>
    public static bool TryReadPrimitiveList<T>(ClassRecord listRecord, int maxCount, [NotNullWhen(true)] out List<T>? list)
        where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(listRecord);
        list = null;
        if (!listRecord.TryGetInt32("_size", out int size) || size < 0 || size > maxCount
            || !TryGetRaw(listRecord, "_items", out object? rawItems))
        {
            return false;
        }

        if (rawItems is null)
        {
            // A list without an item array can only be empty.
            if (size != 0)
            {
                return false;
            }

            list = [];
            return true;
        }

        if (rawItems is not SZArrayRecord<T> items || items.Length < size)
        {
            return false;
        }

        T[] values;
        try
        {
            values = items.GetArray();
        }
        catch (Exception exception) when (exception is SerializationException or InvalidOperationException or InvalidCastException)
        {
            return false;
        }

        list = new List<T>(size);
        list.AddRange(values.AsSpan(0, size));
        return true;
    }

    private static bool TryGetPrimitive<T>(ClassRecord record, string memberName, out T value)
        where T : struct
    {
        if (TryGetRaw(record, memberName, out object? raw) && raw is T typed)
        {
            value = typed;
            return true;
        }

        value = default;
        return false;
    }

    private static bool TryGetRaw(ClassRecord record, string memberName, out object? raw)
    {
        ArgumentNullException.ThrowIfNull(record);
        raw = null;
        if (!record.HasMember(memberName))
        {
            return false;
        }

        try
        {
            raw = record.GetRawValue(memberName);
            return true;
        }
        catch (Exception exception) when (exception is SerializationException or InvalidOperationException or InvalidCastException
            or KeyNotFoundException or NotSupportedException)
        {
            // References are resolved on access, so a dangling one shows up here rather than while decoding.
            return false;
        }
    }
}
