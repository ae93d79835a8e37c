using Fletch.Engine;

namespace TesselHelpers;

/// <summary>Root component of every skin template; <see cref="Create"/> runs once right after instantiation.</summary>
public class SkinObjectBase : Component
{
    /// <summary>Dresses the fresh instance; <paramref name="isInUI"/> is true in the menu and the shop preview.</summary>
    public virtual void Create(int materialIndex, bool isInUI)
    {
    }
}
