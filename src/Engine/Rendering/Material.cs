using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// How a renderer is coloured: a tint, an optional main texture with offset and scale, and named parameters
/// ("_Color", "_MainTex" and any others a component wants to animate). Renderers read the tint and main texture;
/// other parameters are kept for the code that set them.
/// </summary>
public sealed class Material : ISharedAsset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _textureTransforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy with the same parameters (renderers hand these out so edits stay per renderer).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
        _textureTransforms = new Dictionary<string, (Vector2, Vector2)>(source._textureTransforms, StringComparer.Ordinal);
        _vectorArrays = new Dictionary<string, Vector4[]>(StringComparer.Ordinal);
        foreach (var (name, values) in source._vectorArrays)
        {
            _vectorArrays[name] = [.. values];
        }

        Additive = source.Additive;
    }

    public string Name { get; set; }

    /// <summary>Additive blending (glows, particles).</summary>
    public bool Additive { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    /// <summary>Stores a copy of <paramref name="values"/> under <paramref name="name"/> (post effects pass light lists this way).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => _vectorArrays[name] = values.ToArray();

    public Vector4[] GetVectorArray(string name) => _vectorArrays.TryGetValue(name, out var values) ? values : [];

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour under <paramref name="name"/>; white when never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.White;

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var texture) ? texture : null;

    public void SetTextureOffset(string name, Vector2 offset) =>
        _textureTransforms[name] = (offset, _textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One);

    public Vector2 GetTextureOffset(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) =>
        _textureTransforms[name] = (_textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero, scale);

    public Vector2 GetTextureScale(string name) => _textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _vectorArrays.ContainsKey(name);
}
