/*
 * Keeps what instances of a character have in common, with skins, animations and mixes looked up
 * by exact, case-sensitive name. Bones and slots are fixed at construction, while the rest is
 * added afterwards, as SkeletonJson does before handing the data out. Skeleton reads it to build
 * its own bones and slots.
 */
namespace Fletch.Engine.Skeletal;

/// <summary>A loaded character: bone tree, slots in setup draw order, skins and animations. Shared by all its instances.</summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), float> _mixes = [];

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        DefaultSkin = new Skin(DefaultSkinName);
        // Registered under its name too, so FindSkin("default") and DefaultSkin give the same
        // object.
        _skins[DefaultSkinName] = DefaultSkin;
    }

    public string Name { get; }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public Skin DefaultSkin { get; }

    /// <summary>Mix duration for animation pairs without their own.</summary>
    public float DefaultMix { get; init; }

    public IReadOnlyDictionary<(string From, string To), float> Mixes => _mixes;

    public IEnumerable<Skin> Skins => _skins.Values;

    public IEnumerable<Animation> Animations => _animations.Values;

    public BoneData? FindBone(string name)
    {
        foreach (var bone in Bones)
        {
            if (bone.Name == name)
            {
                return bone;
            }
        }

        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var slot in Slots)
        {
            if (slot.Name == name)
            {
                return slot;
            }
        }

        return null;
    }

    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public Animation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>
    /// Replaces a skin of the same name. DefaultSkin does not follow, so change that object in
    /// place instead of adding another "default".
    /// </summary>
    public void AddSkin(Skin skin) => _skins[skin.Name] = skin;

    public void AddAnimation(Animation animation) => _animations[animation.Name] = animation;

    /// <summary>
    /// The pair is ordered, so a to b and b to a are separate entries. Negative durations become 0.
    /// </summary>
    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = MathF.Max(0f, duration);
}
