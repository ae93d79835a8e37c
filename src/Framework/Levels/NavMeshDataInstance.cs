namespace TesselHelpers;

/// <summary>The handle of one registration of navigation data; the default handle is not valid.</summary>
public readonly record struct NavMeshDataInstance(int Id)
{
    public bool Valid => Id != 0 && NavMeshRegistry.IsRegistered(this);

    public void Remove() => NavMeshRegistry.Remove(this);
}
