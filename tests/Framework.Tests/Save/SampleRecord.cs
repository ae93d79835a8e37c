/*
 * Supplies the record that the save tests store and load. WriteTo emits it as an NRBF graph,
 * ToBytes runs WriteTo into memory, and Read turns a decoded class record back into a sample. The
 * layout, the order of calls in WriteTo and the names used in Read have to stay in step.
 */
using System.Formats.Nrbf;
using TesselHelpers;

namespace Fletch.Framework.Tests.Save;

/// <summary>A small record written with the NRBF writer, used to exercise the save file functions.</summary>
internal sealed class SampleRecord : INrbfWritable
{
    public const string ClassName = "Sample.Record";

    private static readonly NrbfClassLayout s_layout = new(
        ClassName,
        NrbfMember.Primitive("level", NrbfPrimitiveType.Int32),
        NrbfMember.String("name"),
        NrbfMember.SystemClass("scores", NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int64)));

    public int Level { get; set; }

    public string Name { get; set; } = "player";

    public List<long> Scores { get; set; } = [];

    /// <summary>Throws in the middle of writing, after some bytes went out, when set.</summary>
    public bool FailWhileWriting { get; set; }

    public void WriteTo(NrbfWriter writer)
    {
        writer.WriteHeader(1);
        writer.WriteLibrary(2, "Sample, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        writer.WriteClassWithMembersAndTypes(1, s_layout, 2);
        writer.WriteInt32(Level);
        if (FailWhileWriting)
        {
            throw new IOException("disk full");
        }

        writer.WriteString(3, Name);
        // The list is only referenced here, as id 4. Its own record follows once the class members
        // are complete, and refers in turn to the array with id 5.
        writer.WriteMemberReference(4);
        writer.WriteGenericList(4, NrbfPrimitiveType.Int64, Scores.Count, 0, 5);
        // Passing Capacity rather than Count pads the array with zeros; the list's size still
        // comes from Count above.
        writer.WriteArraySinglePrimitive(5, Scores.ToArray(), Scores.Capacity);
        writer.WriteMessageEnd();
    }

    /// <summary>
    /// Returns null when the class name differs or one of the three members cannot be read, which
    /// the save functions treat as a damaged file.
    /// </summary>
    public static SampleRecord? Read(ClassRecord root)
    {
        if (root.TypeName.FullName != ClassName
            || !root.TryGetInt32("level", out int level)
            || !root.TryGetString("name", out string? name)
            || !root.TryGetPrimitiveList("scores", 1000, out List<long>? scores))
        {
            return null;
        }

        return new SampleRecord { Level = level, Name = name, Scores = scores };
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the bytes are taken, and leaveOpen keeps the
        // stream usable afterwards.
        using (var writer = new NrbfWriter(stream, leaveOpen: true))
        {
            WriteTo(writer);
        }

        return stream.ToArray();
    }
}
