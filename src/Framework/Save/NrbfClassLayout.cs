namespace TesselHelpers;

/// <summary>
/// The class name and ordered member list written in a class record. A layout is immutable and can be shared by every
/// record of the same class.
/// </summary>
public sealed class NrbfClassLayout
{
    private readonly NrbfMember[] m_members;

    public NrbfClassLayout(string className, params NrbfMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(members);
        for (int i = 0; i < members.Length; i++)
        {
            NrbfMember member = members[i];
            ArgumentException.ThrowIfNullOrEmpty(member.Name);
            bool needsPrimitive = member.BinaryType is NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray;
            if (needsPrimitive != (member.PrimitiveType != NrbfPrimitiveType.None))
            {
                throw new ArgumentException($"Member '{member.Name}' has an invalid primitive type for {member.BinaryType}.", nameof(members));
            }

            if (member.BinaryType is NrbfBinaryType.Class or NrbfBinaryType.SystemClass && string.IsNullOrEmpty(member.ClassName))
            {
                throw new ArgumentException($"Member '{member.Name}' needs a class name.", nameof(members));
            }
        }

        ClassName = className;
        m_members = (NrbfMember[])members.Clone();
    }

    public string ClassName { get; }

    public ReadOnlySpan<NrbfMember> Members => m_members;

    public int MemberCount => m_members.Length;

    public NrbfMember this[int index] => m_members[index];
}
