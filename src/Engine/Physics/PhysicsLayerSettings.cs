/*
 * Keeps 32 layer names and 32 collision masks, where bit b of mask a tells whether layers a and b
 * collide. A new instance has the default names and every bit set; Parse edits such an instance
 * entry by entry, and Load puts the file reading around Parse. IgnoreLayerCollision writes both
 * directions of a pair, which keeps the matrix symmetric, so ShouldCollide can read a single mask.
 * Matrix edits raise Changed, and CopyFrom takes over another instance's contents while this
 * object and its subscribers stay in place.
 */
using System.Text.Json;

using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Physics;

/// <summary>
/// The 32 physics layers: their names and which pairs collide. Project data, loaded from
/// <c>content/data/physics-layers.json</c>; without a file every pair collides.
/// </summary>
/// <remarks>
/// File format: <c>{ "layers": { "9": "Car", ... }, "ignore": { "NoCollision": ["*"], "Ragdoll": ["Ragdoll"] } }</c>.
/// Every "ignore" entry removes the pair in both directions; "*" stands for every layer.
/// </remarks>
public sealed class PhysicsLayerSettings
{
    public const int LayerCount = 32;

    /// <summary>Where the settings file sits relative to the content folder.</summary>
    public const string ContentRelativePath = "data/physics-layers.json";

    private readonly string[] _names = new string[LayerCount];
    private readonly int[] _collisionMasks = new int[LayerCount];

    public PhysicsLayerSettings()
    {
        // A new string array holds nulls; filling it lets LayerToName return an empty string for
        // unnamed layers such as 3.
        Array.Fill(_names, string.Empty);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        // -1 has all 32 bits set, so each layer starts out colliding with all layers, itself
        // included.
        Array.Fill(_collisionMasks, -1);
    }

    /// <summary>Raised after any pair changed, so the world can re-filter its contacts.</summary>
    internal event Action? Changed;

    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        // Unnamed layers hold empty strings, so without this test an empty name would match the
        // first unnamed layer (3 by default).
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < LayerCount; i++)
        {
            // The match is case-sensitive, and if two layers share a name the lowest number wins.
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>
    /// Masking with 31 wraps a number out of range instead of throwing: layer 33 is read as layer
    /// 1.
    /// </summary>
    public bool ShouldCollide(int layerA, int layerB) => (_collisionMasks[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _collisionMasks[layer];
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both numbers are checked before the first write, so a bad second layer cannot leave the
        // pair changed in one direction only.
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // For layers 2 and 5 this clears bit 5 (value 32) in mask 2 and bit 2 (value 4) in
            // mask 5.
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }

        // Raised on each call, even when the pair already had the requested state.
        Changed?.Invoke();
    }

    public void CopyFrom(PhysicsLayerSettings other)
    {
        // The entries are copied into the existing arrays, so later edits of the other instance do
        // not show up here, and one Changed covers the whole table.
        Array.Copy(other._names, _names, LayerCount);
        Array.Copy(other._collisionMasks, _collisionMasks, LayerCount);
        Changed?.Invoke();
    }

    /// <summary>Reads the settings file; a missing or broken file logs and leaves the defaults.</summary>
    public static PhysicsLayerSettings Load(string path, string? displayPath = null)
    {
        if (!File.Exists(path))
        {
            return new PhysicsLayerSettings();
        }

        try
        {
            return Parse(File.ReadAllText(path), displayPath ?? path);
        }
        catch (IOException exception)
        {
            Log.Always(LogLevel.Error, $"{displayPath ?? path}: cannot read the physics layers: {exception.Message}; every layer collides with every layer");
            return new PhysicsLayerSettings();
        }
    }

    /// <summary>Parses the JSON form; broken content logs and yields the defaults (every pair collides).</summary>
    public static PhysicsLayerSettings Parse(string json, string source = "physics layers")
    {
        var settings = new PhysicsLayerSettings();
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // Null, an array or a number parse, but hold no settings: one line, then every pair collides.
                Log.Always(LogLevel.Error, $"{source}: $: expected an object with \"layers\" and \"ignore\", not {root.ValueKind.ToString().ToLowerInvariant()}; every layer collides with every layer");
                return settings;
            }

            // A section of the wrong kind is only reported here; the matching block below skips
            // it, so the other section is still read.
            if (root.TryGetProperty("layers", out var wrongLayers) && wrongLayers.ValueKind != JsonValueKind.Object)
            {
                Log.Always(LogLevel.Error, $"{source}: $.layers: expected an object; the default layer names apply");
            }

            if (root.TryGetProperty("ignore", out var wrongIgnore) && wrongIgnore.ValueKind != JsonValueKind.Object)
            {
                Log.Always(LogLevel.Error, $"{source}: $.ignore: expected an object; every layer collides with every layer");
            }
            // Names are applied before "ignore", whatever their order in the JSON, because the
            // ignore entries are looked up by these names.
            if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in layers.EnumerateObject())
                {
                    // "9": "Car" names layer 9, while a key of "32" or "Car" is reported and
                    // skipped. If a number occurs twice, the later entry wins.
                    if (int.TryParse(entry.Name, out var index) && index is >= 0 and < LayerCount && entry.Value.ValueKind == JsonValueKind.String)
                    {
                        settings._names[index] = entry.Value.GetString() ?? string.Empty;
                    }
                    else
                    {
                        Log.Always(LogLevel.Error, $"{source}: $.layers.{entry.Name}: expected a layer number from 0 to 31 and a name; ignored");
                    }
                }
            }

            if (root.TryGetProperty("ignore", out var ignore) && ignore.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in ignore.EnumerateObject())
                {
                    var layer = settings.ResolveLayer(entry.Name);
                    if (layer < 0 || entry.Value.ValueKind != JsonValueKind.Array)
                    {
                        Log.Always(LogLevel.Error, $"{source}: $.ignore.{entry.Name}: unknown layer, or not a list of layers; ignored");
                        continue;
                    }

                    foreach (var other in entry.Value.EnumerateArray())
                    {
                        // A plain number in the list becomes its text, so 9 and "9" both reach
                        // ResolveLayer as "9".
                        var otherName = other.ValueKind == JsonValueKind.String ? other.GetString() ?? string.Empty : other.ToString();
                        if (otherName == "*")
                        {
                            for (var i = 0; i < LayerCount; i++)
                            {
                                // The loop also reaches the layer itself, so "*" stops collisions
                                // within the layer too.
                                settings.IgnoreLayerCollision(layer, i);
                            }

                            continue;
                        }

                        var otherLayer = settings.ResolveLayer(otherName);
                        if (otherLayer < 0)
                        {
                            Log.Always(LogLevel.Error, $"{source}: $.ignore.{entry.Name}: unknown layer '{otherName}'; ignored");
                            continue;
                        }

                        settings.IgnoreLayerCollision(layer, otherLayer);
                    }
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            Log.Always(LogLevel.Error, $"{source}: broken settings: {exception.Message}; every layer collides with every layer");
            // A new instance is returned because the one being filled may already hold part of the
            // entries.
            return new PhysicsLayerSettings();
        }

        return settings;
    }

    /// <summary>
    /// A number from 0 to 31 is taken as an index, even if some layer has that text as its name;
    /// other text, including "40", is looked up as a name and gives -1 when unknown.
    /// </summary>
    private int ResolveLayer(string nameOrIndex) =>
        int.TryParse(nameOrIndex, out var index) && index is >= 0 and < LayerCount ? index : NameToLayer(nameOrIndex);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
