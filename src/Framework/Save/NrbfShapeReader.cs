namespace TesselHelpers;

/// <summary>
/// Reads a payload of one exactly known record shape straight from its bytes; null for anything else (the general
/// System.Formats.Nrbf path then decodes it). It must never throw and never accept what the general path would read
/// differently.
/// </summary>
public delegate T? NrbfShapeReader<T>(ReadOnlySpan<byte> payload)
    where T : class;
