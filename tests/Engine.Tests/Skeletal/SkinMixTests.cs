/*
 * Checks that a character JSON which extends another gets the base's slots, skins and animations
 * beside its own, and that two skins can be combined into one. SkeletonJson.Parse turns the
 * constants below into SkeletonData and calls Read to fetch the text of the character named by
 * "extends". The last test goes on to put a mixed skin on a Skeleton and reads attachments and
 * colours back from its slots.
 */
using Fletch.Engine.Skeletal;

namespace Fletch.Engine.Tests.Skeletal;

/// <summary>Characters that extend a base character, and skins mixed from a look and a colour.</summary>
public sealed class SkinMixTests
{
    /// <summary>
    /// Slot order matters: body is slot 0, which the tests use as an index. The red skin has only a
    /// slot colour and no attachments, so it can recolour a look without replacing its shapes.
    /// </summary>
    private const string Base = """
        { "name": "base",
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "hat", "bone": "root", "attachment": "hat" } ],
          "skins": { "default": { "attachments": {
                       "body": { "body": { "type": "circle", "radius": 1 } },
                       "hat": { "hat": { "type": "circle", "radius": 0.5 } } } },
                     "red": { "slotColors": { "body": "#ff0000" } } },
          "animations": { "idle": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 } ] } } } } }
        """;

    private const string Looks = """
        { "name": "looks", "extends": "base",
          "skins": { "cap": { "tint": "#808080", "attachments": { "hat": { "hat": { "type": "roundedRect", "width": 1, "height": 0.2 } } } } } }
        """;

    /// <summary>
    /// Null means the id is unknown, which Parse reports as "does not exist". The "self" entry
    /// names itself as its base, so following it never reaches an end and must be stopped as "too
    /// long".
    /// </summary>
    private static string? Read(string id) => id switch
    {
        "base" => Base,
        "looks" => Looks,
        "self" => """{ "extends": "self" }""",
        _ => null,
    };

    [Fact]
    public void An_extending_character_has_the_base_skins_and_animations_plus_its_own()
    {
        SkeletonData data = SkeletonJson.Parse(Looks, "looks", Read);

        Assert.Equal("looks", data.Name);
        Assert.Equal(2, data.Slots.Count);
        Assert.NotNull(data.FindSkin("red"));
        Assert.NotNull(data.FindSkin("cap"));
        Assert.NotNull(data.FindAnimation("idle"));
        Assert.IsType<CircleAttachment>(data.DefaultSkin.GetAttachment(0, "body"));
    }

    [Theory]
    [InlineData("""{ "extends": "missing" }""", "does not exist")]
    [InlineData("""{ "extends": "self" }""", "too long")]
    [InlineData("""{ "extends": "base", "bones": [ { "name": "root" } ] }""", "cannot list its own")]
    public void Broken_extensions_are_reported(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => SkeletonJson.Parse(json, "x", Read));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mixed_skin_keeps_the_looks_attachments_and_takes_the_colours_tints()
    {
        SkeletonData data = SkeletonJson.Parse(Looks, "looks", Read);
        Skin cap = data.FindSkin("cap")!;
        var mixed = new Skin("cap+red");
        mixed.AddSkin(cap);
        mixed.AddSkin(data.FindSkin("red")!);

        var skeleton = new Skeleton(data);
        skeleton.SetSkin(mixed);

        Assert.IsType<RoundedRectAttachment>(skeleton.FindSlot("hat")!.Attachment);
        // Pure red, not red darkened by cap's #808080 tint: a slot colour from red takes the place
        // of the skin tint on that slot. The hat has no slot colour, so cap's tint still applies
        // there.
        Assert.Equal(new Color(1f, 0f, 0f), skeleton.FindSlot("body")!.EffectiveColor);
        Assert.Equal(cap.Tint, skeleton.FindSlot("hat")!.EffectiveColor);
    }
}
