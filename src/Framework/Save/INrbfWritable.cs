namespace TesselHelpers;

/// <summary>An object that writes itself as one complete MS-NRBF object graph, from header to message end.</summary>
public interface INrbfWritable
{
    void WriteTo(NrbfWriter writer);
}
