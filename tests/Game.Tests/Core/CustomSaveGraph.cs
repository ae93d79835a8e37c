/*
 * Builds an NRBF byte stream by hand from a list of named values. With collects the members, and
 * ToBytes writes them in three passes: the root record with simple values in place and references
 * for settings and lists, then the referenced objects, then the arrays behind the lists. The
 * passes share one id counter, and a reference is written before the record it points to, so each
 * id must be kept until its record is written.
 */
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>
/// Writes player-record-like graphs with any member set, order, types and names, to produce files of other versions
/// and other writers. Values: bool, int, long, float, string, null, <see cref="ReferenceSettings"/>, List of int or long.
/// </summary>
internal sealed class CustomSaveGraph
{
    /// <summary>
    /// The order here is the order in the file, for the member declarations and the values alike.
    /// Names are not checked for duplicates.
    /// </summary>
    private readonly List<(string Name, object? Value)> m_members = [];

    public string ClassName { get; init; } = "Assets.Scripts.Game.SaveData";

    public string LibraryName { get; init; } = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Class name written for the lists; readers must recognise them by their members alone.</summary>
    public string? ListClassName { get; init; }

    /// <summary>Count written into every list instead of the real one, to produce inconsistent lists.</summary>
    public int? ListSizeOverride { get; init; }

    /// <summary>
    /// Changes this instance and returns it for chaining. A value of an unsupported type is
    /// accepted here and throws only in ToBytes.
    /// </summary>
    public CustomSaveGraph With(string name, object? value)
    {
        m_members.Add((name, value));
        return this;
    }

    /// <summary>The members a record of the oldest supported version has: settings, one currency, the skins.</summary>
    public static CustomSaveGraph OldVersion(int equippedSkin) => new CustomSaveGraph()
        .With("m_settings", new ReferenceSettings { graphicsQuality = 1 })
        .With("m_currencies", new List<long> { 300 })
        .With("m_unlockedSkinIndices", new List<int> { 9, 2 })
        .With("m_equippedSkinIndex", equippedSkin)
        .With("m_levelsCompletedCount", 2)
        .With("m_topLevelIndex", 2);

    /// <summary>
    /// Id 1 is the root, 2 the library, and the rest count up from 3. For OldVersion the settings
    /// get 3, the currencies 4 and the skins 5; the item arrays then get 6 for the currencies and 7
    /// for the skins.
    /// </summary>
    public byte[] ToBytes()
    {
        const int libraryId = 2;
        var referenced = new List<(int Id, object Value)>();
        int nextId = 3;
        var members = new List<NrbfMember>();
        foreach ((string name, object? value) in m_members)
        {
            // The type declared here must agree with what the value loop writes for the same
            // member, because the values carry no names. Null has no type of its own and is
            // declared as an object, like a string. Any other type throws before a byte is
            // written.
            members.Add(value switch
            {
                bool => NrbfMember.Primitive(name, NrbfPrimitiveType.Boolean),
                int => NrbfMember.Primitive(name, NrbfPrimitiveType.Int32),
                long => NrbfMember.Primitive(name, NrbfPrimitiveType.Int64),
                float => NrbfMember.Primitive(name, NrbfPrimitiveType.Single),
                string or null => NrbfMember.Object(name),
                ReferenceSettings => NrbfMember.Class(name, "Assets.Scripts.Game.Settings", libraryId),
                List<int> => NrbfMember.SystemClass(name, ListClassName ?? NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int32)),
                List<long> => NrbfMember.SystemClass(name, ListClassName ?? NrbfWriter.GenericListClassName(NrbfPrimitiveType.Int64)),
                _ => throw new ArgumentException($"unsupported value for {name}"),
            });
        }

        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, and leaveOpen keeps the stream usable
        // after that.
        using (var writer = new NrbfWriter(stream, leaveOpen: true))
        {
            writer.WriteHeader(1);
            writer.WriteLibrary(libraryId, LibraryName);
            writer.WriteClassWithMembersAndTypes(1, new NrbfClassLayout(ClassName, [.. members]), libraryId);
            // The values must directly follow the class record, in the order of its members.
            foreach ((_, object? value) in m_members)
            {
                switch (value)
                {
                    case bool flag: writer.WriteBoolean(flag); break;
                    case int number: writer.WriteInt32(number); break;
                    case long number: writer.WriteInt64(number); break;
                    case float number: writer.WriteSingle(number); break;
                    // A string is written in place but still uses up an id, so later references
                    // move up by one.
                    case string text: writer.WriteString(nextId++, text); break;
                    case null: writer.WriteNull(); break;
                    default:
                        // Only the reference goes into the root record; the object is queued under
                        // the same id for the next pass.
                        referenced.Add((nextId, value));
                        writer.WriteMemberReference(nextId++);
                        break;
                }
            }

            var arrays = new List<(int Id, object List)>();
            foreach ((int id, object value) in referenced)
            {
                // Needs no default case: the declaration switch has already rejected everything
                // but settings and the two list types.
                switch (value)
                {
                    case ReferenceSettings settings:
                        writer.WriteClassWithMembersAndTypes(id, new NrbfClassLayout(
                            "Assets.Scripts.Game.Settings",
                            NrbfMember.Primitive("sfxOn", NrbfPrimitiveType.Boolean),
                            NrbfMember.Primitive("musicOn", NrbfPrimitiveType.Boolean),
                            NrbfMember.Primitive("vibration", NrbfPrimitiveType.Boolean),
                            NrbfMember.Primitive("graphicsQuality", NrbfPrimitiveType.Int32)), libraryId);
                        // These four writes follow the member order declared just above; changing
                        // one side alone would shift the values.
                        writer.WriteBoolean(settings.sfxOn);
                        writer.WriteBoolean(settings.musicOn);
                        writer.WriteBoolean(settings.vibration);
                        writer.WriteInt32(settings.graphicsQuality);
                        break;
                    case List<int> ints:
                        // The list record refers to nextId for its items before that array exists;
                        // the next line queues the array under the same id and moves the counter
                        // on.
                        WriteList(writer, id, NrbfPrimitiveType.Int32, ints.Count, nextId);
                        arrays.Add((nextId++, ints));
                        break;
                    case List<long> longs:
                        WriteList(writer, id, NrbfPrimitiveType.Int64, longs.Count, nextId);
                        arrays.Add((nextId++, longs));
                        break;
                }
            }

            foreach ((int id, object list) in arrays)
            {
                if (list is List<int> ints)
                {
                    // The capacity goes along with the items because a list's inner array is
                    // usually longer than its count: { 9, 2 } built by adding has 2 items and a
                    // capacity of 4.
                    writer.WriteArraySinglePrimitive(id, ints.ToArray(), ints.Capacity);
                }
                else
                {
                    var longs = (List<long>)list;
                    writer.WriteArraySinglePrimitive(id, longs.ToArray(), longs.Capacity);
                }
            }

            writer.WriteMessageEnd();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Writes the list's own record, with its items only as a reference. The class name is chosen
    /// by the same rule as in the member declaration, so the two agree.
    /// </summary>
    private void WriteList(NrbfWriter writer, int id, NrbfPrimitiveType type, int count, int itemsId)
    {
        var layout = new NrbfClassLayout(
            ListClassName ?? NrbfWriter.GenericListClassName(type),
            NrbfMember.PrimitiveArray("_items", type),
            NrbfMember.Primitive("_size", NrbfPrimitiveType.Int32),
            NrbfMember.Primitive("_version", NrbfPrimitiveType.Int32));
        writer.WriteSystemClassWithMembersAndTypes(id, layout);
        writer.WriteMemberReference(itemsId);
        // The override changes only the stated size. With 5 set for { 9, 2 }, _size says 5 while
        // the array record still gets the two real items.
        writer.WriteInt32(ListSizeOverride ?? count);
        writer.WriteInt32(7);
    }
}
