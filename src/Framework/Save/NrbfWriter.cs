using System.Text;

namespace TesselHelpers;

/// <summary>
/// Writes records of the MS-NRBF binary object format to a stream.
/// </summary>
/// <remarks>
/// The writer is deliberately low level: the caller decides the object ids and the record order. After a class record
/// the caller writes one value per member, in layout order: primitives inline, other members as a member reference
/// (the referenced record follows later) or as null; strings may also be written inline. The writer checks each value
/// against the layout so that a mistake fails at the writer instead of producing a file nobody can read.
/// A typical graph: <see cref="WriteHeader"/>, <see cref="WriteLibrary"/>, the root class record and its values, the
/// referenced records, <see cref="WriteMessageEnd"/>.
/// </remarks>
public sealed class NrbfWriter : IDisposable
{
    /// <summary>The library name the format uses for the runtime's own classes.</summary>
    public const string SystemLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private readonly BinaryWriter m_writer;
    private NrbfClassLayout? m_pendingLayout;
    private int m_pendingMember;
    private bool m_ended;

    public NrbfWriter(Stream output, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        m_writer = new BinaryWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), leaveOpen);
    }

    /// <summary>The class name the format uses for the runtime's generic list of the given primitive type.</summary>
    public static string GenericListClassName(NrbfPrimitiveType elementType) =>
        $"System.Collections.Generic.List`1[[System.{elementType}, {SystemLibraryName}]]";

    /// <summary>The layout of the runtime's generic list: the item array (sized to the capacity), the count and the change counter.</summary>
    public static NrbfClassLayout GenericListLayout(NrbfPrimitiveType elementType) => elementType switch
    {
        NrbfPrimitiveType.Int32 => s_int32ListLayout,
        NrbfPrimitiveType.Int64 => s_int64ListLayout,
        _ => CreateGenericListLayout(elementType),
    };

    private static readonly NrbfClassLayout s_int32ListLayout = CreateGenericListLayout(NrbfPrimitiveType.Int32);
    private static readonly NrbfClassLayout s_int64ListLayout = CreateGenericListLayout(NrbfPrimitiveType.Int64);

    private static NrbfClassLayout CreateGenericListLayout(NrbfPrimitiveType elementType) => new(
        GenericListClassName(elementType),
        NrbfMember.PrimitiveArray("_items", elementType),
        NrbfMember.Primitive("_size", NrbfPrimitiveType.Int32),
        NrbfMember.Primitive("_version", NrbfPrimitiveType.Int32));

    /// <summary>The serialisation header: the id of the root object, header id -1, format version 1.0.</summary>
    public void WriteHeader(int rootId)
    {
        BeginRecord(NrbfRecordType.SerializedStreamHeader);
        m_writer.Write(rootId);
        m_writer.Write(-1);
        m_writer.Write(1);
        m_writer.Write(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        BeginRecord(NrbfRecordType.BinaryLibrary);
        m_writer.Write(libraryId);
        m_writer.Write(libraryName);
    }

    /// <summary>A class record of a class from a library written earlier; the member values follow.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, NrbfClassLayout layout, int libraryId)
    {
        BeginRecord(NrbfRecordType.ClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, layout);
        m_writer.Write(libraryId);
        BeginMembers(layout);
    }

    /// <summary>A class record of a runtime class (no library id); the member values follow.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, NrbfClassLayout layout)
    {
        BeginRecord(NrbfRecordType.SystemClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, layout);
        BeginMembers(layout);
    }

    /// <summary>
    /// A generic list as the runtime lays it out. <paramref name="capacity"/> is the length of the item array, which
    /// must be written later with id <paramref name="itemsArrayId"/> (see <see cref="WriteArraySinglePrimitive(int, ReadOnlySpan{int}, int)"/>).
    /// </summary>
    public void WriteGenericList(int objectId, NrbfPrimitiveType elementType, int count, int version, int itemsArrayId)
    {
        WriteSystemClassWithMembersAndTypes(objectId, GenericListLayout(elementType));
        WriteMemberReference(itemsArrayId);
        WriteInt32(count);
        WriteInt32(version);
    }

    public void WriteBoolean(bool value)
    {
        NextPrimitive(NrbfPrimitiveType.Boolean);
        m_writer.Write(value);
    }

    public void WriteByte(byte value)
    {
        NextPrimitive(NrbfPrimitiveType.Byte);
        m_writer.Write(value);
    }

    public void WriteInt16(short value)
    {
        NextPrimitive(NrbfPrimitiveType.Int16);
        m_writer.Write(value);
    }

    public void WriteInt32(int value)
    {
        NextPrimitive(NrbfPrimitiveType.Int32);
        m_writer.Write(value);
    }

    public void WriteInt64(long value)
    {
        NextPrimitive(NrbfPrimitiveType.Int64);
        m_writer.Write(value);
    }

    public void WriteSingle(float value)
    {
        NextPrimitive(NrbfPrimitiveType.Single);
        m_writer.Write(value);
    }

    public void WriteDouble(double value)
    {
        NextPrimitive(NrbfPrimitiveType.Double);
        m_writer.Write(value);
    }

    /// <summary>A reference to an object whose record is written elsewhere in the graph.</summary>
    public void WriteMemberReference(int idRef)
    {
        NextReferenceLike(allowString: false);
        m_writer.Write((byte)NrbfRecordType.MemberReference);
        m_writer.Write(idRef);
    }

    public void WriteNull()
    {
        NextReferenceLike(allowString: false);
        m_writer.Write((byte)NrbfRecordType.ObjectNull);
    }

    /// <summary>A string object, either as the value of a string or object member or as a record of its own.</summary>
    public void WriteString(int objectId, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        NextReferenceLike(allowString: true);
        m_writer.Write((byte)NrbfRecordType.BinaryObjectString);
        m_writer.Write(objectId);
        m_writer.Write(value);
    }

    public void WriteArraySinglePrimitive(int objectId, ReadOnlySpan<int> values, int length)
    {
        BeginArray(objectId, NrbfPrimitiveType.Int32, values.Length, length);
        foreach (int value in values)
        {
            m_writer.Write(value);
        }

        WritePadding(sizeof(int) * (length - values.Length));
    }

    public void WriteArraySinglePrimitive(int objectId, ReadOnlySpan<long> values, int length)
    {
        BeginArray(objectId, NrbfPrimitiveType.Int64, values.Length, length);
        foreach (long value in values)
        {
            m_writer.Write(value);
        }

        WritePadding(sizeof(long) * (length - values.Length));
    }

    public void WriteArraySinglePrimitive(int objectId, ReadOnlySpan<float> values, int length)
    {
        BeginArray(objectId, NrbfPrimitiveType.Single, values.Length, length);
        foreach (float value in values)
        {
            m_writer.Write(value);
        }

        WritePadding(sizeof(float) * (length - values.Length));
    }

    public void WriteArraySinglePrimitive(int objectId, ReadOnlySpan<bool> values, int length)
    {
        BeginArray(objectId, NrbfPrimitiveType.Boolean, values.Length, length);
        foreach (bool value in values)
        {
            m_writer.Write(value);
        }

        WritePadding(length - values.Length);
    }

    public void WriteArraySinglePrimitive(int objectId, ReadOnlySpan<byte> values, int length)
    {
        BeginArray(objectId, NrbfPrimitiveType.Byte, values.Length, length);
        m_writer.Write(values);
        WritePadding(length - values.Length);
    }

    public void WriteMessageEnd()
    {
        BeginRecord(NrbfRecordType.MessageEnd);
        m_ended = true;
    }

    public void Flush() => m_writer.Flush();

    public void Dispose() => m_writer.Dispose();

    private void BeginRecord(NrbfRecordType type)
    {
        EnsureNotEnded();
        if (m_pendingLayout is not null)
        {
            throw new InvalidOperationException(
                $"Class '{m_pendingLayout.ClassName}' still expects a value for member '{m_pendingLayout[m_pendingMember].Name}'.");
        }

        m_writer.Write((byte)type);
    }

    private void WriteClassInfoAndTypes(int objectId, NrbfClassLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        m_writer.Write(objectId);
        m_writer.Write(layout.ClassName);
        m_writer.Write(layout.MemberCount);
        foreach (NrbfMember member in layout.Members)
        {
            m_writer.Write(member.Name);
        }

        foreach (NrbfMember member in layout.Members)
        {
            m_writer.Write((byte)member.BinaryType);
        }

        foreach (NrbfMember member in layout.Members)
        {
            switch (member.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    m_writer.Write((byte)member.PrimitiveType);
                    break;
                case NrbfBinaryType.SystemClass:
                    m_writer.Write(member.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    m_writer.Write(member.ClassName!);
                    m_writer.Write(member.LibraryId);
                    break;
            }
        }
    }

    private void BeginMembers(NrbfClassLayout layout)
    {
        if (layout.MemberCount > 0)
        {
            m_pendingLayout = layout;
            m_pendingMember = 0;
        }
    }

    private void BeginArray(int objectId, NrbfPrimitiveType elementType, int valueCount, int length)
    {
        if (length < valueCount)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "The array length cannot be below the number of values.");
        }

        BeginRecord(NrbfRecordType.ArraySinglePrimitive);
        m_writer.Write(objectId);
        m_writer.Write(length);
        m_writer.Write((byte)elementType);
    }

    private void WritePadding(int byteCount)
    {
        Span<byte> zeros = stackalloc byte[64];
        zeros.Clear();
        while (byteCount > 0)
        {
            int chunk = Math.Min(byteCount, zeros.Length);
            m_writer.Write(zeros[..chunk]);
            byteCount -= chunk;
        }
    }

    private void NextPrimitive(NrbfPrimitiveType type)
    {
        NrbfMember member = NextMember();
        if (member.BinaryType != NrbfBinaryType.Primitive || member.PrimitiveType != type)
        {
            throw new InvalidOperationException($"Member '{member.Name}' is {Describe(member)}, not a {type}.");
        }

        AdvanceMember();
    }

    private void NextReferenceLike(bool allowString)
    {
        if (m_pendingLayout is null)
        {
            // A record of its own (a string object or a null in the top-level record stream).
            EnsureNotEnded();
            return;
        }

        NrbfMember member = NextMember();
        bool accepted = member.BinaryType switch
        {
            NrbfBinaryType.Primitive => false,
            NrbfBinaryType.String or NrbfBinaryType.Object => true,
            _ => !allowString,
        };
        if (!accepted)
        {
            throw new InvalidOperationException($"Member '{member.Name}' is {Describe(member)} and cannot take this value.");
        }

        AdvanceMember();
    }

    private void EnsureNotEnded()
    {
        if (m_ended)
        {
            throw new InvalidOperationException("The message end record has already been written.");
        }
    }

    private NrbfMember NextMember()
    {
        if (m_pendingLayout is null)
        {
            throw new InvalidOperationException("No class record is waiting for member values.");
        }

        return m_pendingLayout[m_pendingMember];
    }

    private void AdvanceMember()
    {
        m_pendingMember++;
        if (m_pendingMember == m_pendingLayout!.MemberCount)
        {
            m_pendingLayout = null;
        }
    }

    private static string Describe(NrbfMember member) => member.BinaryType == NrbfBinaryType.Primitive
        ? $"a {member.PrimitiveType} primitive"
        : $"of kind {member.BinaryType}";
}
