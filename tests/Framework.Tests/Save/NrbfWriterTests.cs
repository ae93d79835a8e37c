/*
 * Exercises NrbfWriter by reading its output back in two ways: with the System.Formats.Nrbf
 * decoder, reached through NrbfPayloadReader, and with BinaryFormatter. The graphs come from
 * SampleRecord or are written by hand in the order header, library, class with its layout, member
 * values in layout order, referenced arrays, message end. Further tests hand the writer values
 * that do not fit the layout, and build layouts from inconsistent members, and expect exceptions.
 * DeserializeWithReference relies on SampleBinder to map the written class name to
 * ReferenceSample.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using TesselHelpers;

namespace Fletch.Framework.Tests.Save;

public sealed class NrbfWriterTests
{
    [Fact]
    public void Written_graph_decodes_with_the_system_decoder()
    {
        // The capacity of 8 for three scores makes the written array longer than the list. The
        // name has 5 characters but 7 UTF-8 bytes, so a length prefix counted in characters would
        // break decoding.
        var record = new SampleRecord { Level = 42, Name = "Grüße", Scores = new List<long>(8) { 5, -7, long.MaxValue } };

        Assert.True(NrbfPayloadReader.TryDecodeClassRecord(record.ToBytes(), out ClassRecord? root, out string? error), error);

        Assert.Equal(SampleRecord.ClassName, root.TypeName.FullName);
        Assert.Equal(["level", "name", "scores"], root.MemberNames);
        Assert.Equal(42, root.GetInt32("level"));
        Assert.Equal("Grüße", root.GetString("name"));
        ClassRecord list = root.GetClassRecord("scores")!;
        Assert.Equal(3, list.GetInt32("_size"));
        var items = (SZArrayRecord<long>)list.GetArrayRecord("_items")!;
        // SampleRecord writes the list's capacity as the array length, so 8 - 3 = 5 zeros follow
        // the scores while _size stays 3.
        Assert.Equal([5L, -7L, long.MaxValue, 0, 0, 0, 0, 0], items.GetArray());
    }

    [Fact]
    public void Written_graph_is_read_by_the_reference_implementation()
    {
        var record = new SampleRecord { Level = 3, Name = "ref", Scores = [1, 2] };

        ReferenceSample sample = DeserializeWithReference<ReferenceSample>(record.ToBytes());

        Assert.Equal(3, sample.level);
        Assert.Equal("ref", sample.name);
        Assert.Equal([1L, 2L], sample.scores);
    }

    [Fact]
    public void Primitive_arrays_of_every_supported_type_are_padded_to_their_length()
    {
        var layout = new NrbfClassLayout(
            "Arrays",
            NrbfMember.PrimitiveArray("ints", NrbfPrimitiveType.Int32),
            NrbfMember.PrimitiveArray("floats", NrbfPrimitiveType.Single),
            NrbfMember.PrimitiveArray("flags", NrbfPrimitiveType.Boolean),
            NrbfMember.PrimitiveArray("bytes", NrbfPrimitiveType.Byte));
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream, leaveOpen: true))
        {
            writer.WriteHeader(1);
            writer.WriteLibrary(2, "Lib");
            writer.WriteClassWithMembersAndTypes(1, layout, 2);
            // The four members only receive references here, in layout order: ints is 3, floats 4,
            // flags 5 and bytes 6. The arrays written below must carry the same ids.
            for (int id = 3; id <= 6; id++)
            {
                writer.WriteMemberReference(id);
            }

            // The last argument is the length of the array in the stream. Two values with length 3
            // therefore decode as 1, 2, 0.
            writer.WriteArraySinglePrimitive(3, [1, 2], 3);
            writer.WriteArraySinglePrimitive(4, [1.5f], 2);
            writer.WriteArraySinglePrimitive(5, [true], 2);
            // Here 97 of the 100 elements are padding, so the padding is far longer than the data.
            writer.WriteArraySinglePrimitive(6, new byte[] { 9, 8, 7 }, 100);
            writer.WriteMessageEnd();
        }

        Assert.True(NrbfPayloadReader.TryDecodeClassRecord(stream.ToArray(), out ClassRecord? root, out string? error), error);
        Assert.Equal([1, 2, 0], ((SZArrayRecord<int>)root.GetArrayRecord("ints")!).GetArray());
        Assert.Equal([1.5f, 0f], ((SZArrayRecord<float>)root.GetArrayRecord("floats")!).GetArray());
        Assert.Equal([true, false], ((SZArrayRecord<bool>)root.GetArrayRecord("flags")!).GetArray());
        byte[] bytes = ((SZArrayRecord<byte>)root.GetArrayRecord("bytes")!).GetArray();
        Assert.Equal(100, bytes.Length);
        Assert.Equal([9, 8, 7, 0], bytes[..4]);
    }

    /// <summary>
    /// Each action starts right after the class record of the theory below, whose members are an
    /// Int32, a string and a list. In the fourth case "x" fills the string member and "y" meets the
    /// list; in the last, two nulls complete the string and the list, so the second Int32 has no
    /// member left.
    /// </summary>
    public static TheoryData<string, Action<NrbfWriter>> Misuses => new()
    {
        { "wrong primitive type", writer => writer.WriteInt64(1) },
        { "reference for a primitive", writer => writer.WriteMemberReference(3) },
        { "record before the members are complete", writer => { writer.WriteInt32(1); writer.WriteMessageEnd(); } },
        { "string for a list member", writer => { writer.WriteInt32(1); writer.WriteString(3, "x"); writer.WriteString(4, "y"); } },
        { "primitive after the last member", writer => { writer.WriteInt32(1); writer.WriteNull(); writer.WriteNull(); writer.WriteInt32(2); } },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Values_that_do_not_fit_the_layout_are_refused(string misuse, Action<NrbfWriter> write)
    {
        var layout = new NrbfClassLayout(
            "C",
            NrbfMember.Primitive("a", NrbfPrimitiveType.Int32),
            NrbfMember.String("b"),
            NrbfMember.SystemClass("c", NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int32)));
        // The writer is disposed with an incomplete graph at the end of the test, so its Dispose
        // must not throw for the case to pass.
        using var writer = new NrbfWriter(new MemoryStream());
        writer.WriteHeader(1);
        writer.WriteLibrary(2, "Lib");
        writer.WriteClassWithMembersAndTypes(1, layout, 2);

        // Assert.Throws accepts this exact exception type only, not a derived one.
        InvalidOperationException exception = Assert.Throws<InvalidOperationException>(() => write(writer));
        Assert.False(string.IsNullOrEmpty(exception.Message), misuse);
    }

    [Fact]
    public void Layouts_refuse_members_without_their_type_information()
    {
        // The first two members lack the extra type data that a primitive or a class needs; the
        // third carries a primitive type that does not belong to a string.
        Assert.Throws<ArgumentException>(() => new NrbfClassLayout("C", new NrbfMember("a", NrbfBinaryType.Primitive)));
        Assert.Throws<ArgumentException>(() => new NrbfClassLayout("C", new NrbfMember("a", NrbfBinaryType.Class)));
        Assert.Throws<ArgumentException>(() => new NrbfClassLayout("C", new NrbfMember("a", NrbfBinaryType.String, NrbfPrimitiveType.Int32)));
    }

#pragma warning disable SYSLIB0011 // The reference implementation is used on purpose, in tests only.
    internal static T DeserializeWithReference<T>(byte[] payload)
    {
        // The switch applies to the whole process and has to be set before Deserialize, which
        // otherwise throws on runtimes where BinaryFormatter is disabled by default.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        var formatter = new BinaryFormatter { Binder = new SampleBinder() };
        using var stream = new MemoryStream(payload);
        return (T)formatter.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// BinaryFormatter matches fields by name, so these must equal the member names in
    /// SampleRecord's layout. It creates the object without running the initializers, so the -1
    /// does not appear in a deserialized instance.
    /// </summary>
    [Serializable]
    internal sealed class ReferenceSample
    {
        public int level = -1;
        public string name = string.Empty;
        public List<long> scores = [];
    }

    /// <summary>
    /// Redirects the sample's class name to the local type, because the assembly named in the
    /// payload does not exist. For other names null lets the formatter resolve the type itself,
    /// which is how the List of long is found.
    /// </summary>
    private sealed class SampleBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == SampleRecord.ClassName ? typeof(ReferenceSample) : null;
    }
}
