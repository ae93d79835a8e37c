using System.Numerics;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// Navigation data of a level (a data asset): the walkable areas as polygons in world units. Levels that need none
/// leave it out; while a level is loaded its data is registered with <see cref="NavMeshRegistry"/>.
/// </summary>
public sealed class NavMeshData : DataAsset
{
    /// <summary>Each area is a closed polygon of world points.</summary>
    public List<Vector2[]> m_areas = [];
}
