namespace Fletch.Engine.Skeletal;

/// <summary>How values move from one key to the next.</summary>
public enum CurveType
{
    Linear = 0,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped = 1,
}
