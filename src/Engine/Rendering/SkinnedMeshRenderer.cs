namespace Fletch.Engine.Rendering;

/// <summary>
/// A mesh renderer that holds its own mesh (character bodies whose material a skin swaps). Bone deformation is not
/// modelled: the mesh moves with the renderer's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? SharedMesh { get; set; }

    protected override Mesh? CurrentMesh => SharedMesh ?? base.CurrentMesh;
}
