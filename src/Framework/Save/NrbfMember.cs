namespace TesselHelpers;

/// <summary>
/// One member of a class layout: its name, its member type and the extra type information the format stores with it
/// (the primitive type for primitives and primitive arrays, the class name for classes and system classes, and the
/// library id for classes).
/// </summary>
public readonly record struct NrbfMember(
    string Name,
    NrbfBinaryType BinaryType,
    NrbfPrimitiveType PrimitiveType = NrbfPrimitiveType.None,
    string? ClassName = null,
    int LibraryId = 0)
{
    public static NrbfMember Primitive(string name, NrbfPrimitiveType type) => new(name, NrbfBinaryType.Primitive, type);

    public static NrbfMember String(string name) => new(name, NrbfBinaryType.String);

    public static NrbfMember Object(string name) => new(name, NrbfBinaryType.Object);

    public static NrbfMember PrimitiveArray(string name, NrbfPrimitiveType elementType) =>
        new(name, NrbfBinaryType.PrimitiveArray, elementType);

    /// <summary>A member whose value is an object of a runtime (system library) class such as a generic list.</summary>
    public static NrbfMember SystemClass(string name, string className) =>
        new(name, NrbfBinaryType.SystemClass, ClassName: className);

    /// <summary>A member whose value is an object of a class from the library with the given id.</summary>
    public static NrbfMember Class(string name, string className, int libraryId) =>
        new(name, NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}
