/*
 * Covers the skeleton without the engine loop: how bone transforms chain, how slots and skins
 * choose attachments and colours, and how character files are parsed or refused. Tests build a
 * skeleton from the shared figure data, change it by name and read the result. Local bone changes
 * reach world positions only through UpdateWorldTransform, while slot and skin changes can be read
 * at once.
 */
using System.Numerics;

using Fletch.Engine.Skeletal;

namespace Fletch.Engine.Tests.Skeletal;

public sealed class SkeletonTests
{
    private readonly SkeletonData _data = TestFigure.Load();

    [Fact]
    public void The_setup_pose_chains_bone_transforms_from_the_root()
    {
        var skeleton = new Skeleton(_data);
        var torso = skeleton.FindBone("torso")!;
        var head = skeleton.FindBone("head")!;

        // Torso points up from the hip at 0.9; the head sits 0.6 along it.
        Assert.Equal(90f, torso.WorldRotation, 3);
        Assert.Equal(0f, head.WorldPosition.X, 4);
        Assert.Equal(1.5f, head.WorldPosition.Y, 4);

        // Laid flat, the torso carries the head sideways: 0.6 along x from the hip at (0, 0.9), so
        // the head is at (0.6, 0.9).
        torso.Rotation = 0f;
        skeleton.UpdateWorldTransform();
        Assert.Equal(0.6f, head.WorldPosition.X, 4);
        Assert.Equal(0.9f, head.WorldPosition.Y, 4);

        skeleton.SetBonesToSetupPose();
        // Resetting restores local values, so the world positions need this update before they are
        // read.
        skeleton.UpdateWorldTransform();
        Assert.Equal(1.5f, head.WorldPosition.Y, 4);
    }

    [Fact]
    public void Slots_show_their_setup_attachments_and_can_be_emptied_and_refilled_by_name()
    {
        var skeleton = new Skeleton(_data);
        var hat = skeleton.FindSlot("hat")!;
        Assert.Equal("hat", hat.Attachment!.Name);
        Assert.IsType<PolygonAttachment>(hat.Attachment);
        Assert.IsType<CircleAttachment>(skeleton.FindSlot("head")!.Attachment);

        // Null is a valid request that empties the slot, so it returns true. An unknown attachment
        // or slot name returns false.
        Assert.True(skeleton.SetAttachment("hat", null));
        Assert.Null(hat.Attachment);
        Assert.True(skeleton.SetAttachment("hat", "crown"));
        Assert.Equal("crown", hat.Attachment!.Name);
        Assert.False(skeleton.SetAttachment("hat", "nothing-like-this"));
        Assert.False(skeleton.SetAttachment("no-slot", "hat"));
        // The draw order comes from the slots and is unchanged by the attachment switches above.
        Assert.Equal(["leg_left", "leg_right", "arm_left", "torso", "head", "hat", "arm_right"], skeleton.DrawOrder.Select(s => s.Name));
    }

    [Theory]
    [InlineData("red", 0.878f, 0.188f, 0.188f)]
    [InlineData("blue", 0.188f, 0.376f, 0.878f)]
    [InlineData("green", 0.188f, 0.690f, 0.251f)]
    [InlineData("yellow", 0.941f, 0.816f, 0.125f)]
    public void Colour_skins_tint_their_slots_and_switch_at_run_time(string skin, float r, float g, float b)
    {
        var skeleton = new Skeleton(_data);
        var torso = skeleton.FindSlot("torso")!;
        Assert.Equal(Color.White, torso.EffectiveColor);

        Assert.True(skeleton.SetSkin(skin));
        var color = torso.EffectiveColor;
        // The margin of 0.01 takes up the rounding of the expected values to three decimals.
        Assert.InRange(color.R, r - 0.01f, r + 0.01f);
        Assert.InRange(color.G, g - 0.01f, g + 0.01f);
        Assert.InRange(color.B, b - 0.01f, b + 0.01f);

        // Slots the skin does not tint keep their colour.
        Assert.Equal(Color.White, skeleton.FindSlot("arm_left")!.EffectiveColor);
        // The cast makes the null a skin name. Null removes the skin, counts as success and brings
        // the white tint back.
        Assert.True(skeleton.SetSkin((string?)null));
        Assert.Equal(Color.White, torso.EffectiveColor);
    }

    [Fact]
    public void A_skin_replaces_attachments_per_slot_and_falls_back_to_the_default_skin()
    {
        var skeleton = new Skeleton(_data);
        var hat = skeleton.FindSlot("hat")!;
        var defaultHat = hat.Attachment;

        Assert.True(skeleton.SetSkin("king"));
        // The king's skin has its own hat under the same name, so only the object identity tells
        // the two apart.
        Assert.NotSame(defaultHat, hat.Attachment);
        Assert.Equal("hat", hat.Attachment!.Name);

        Assert.True(skeleton.SetSkin("red"));
        // The red skin has no hat of its own, so the slot returns to the very same default
        // attachment.
        Assert.Same(defaultHat, hat.Attachment);
        // An unknown skin is refused and the current one stays in place.
        Assert.False(skeleton.SetSkin("purple"));
        Assert.Equal("red", skeleton.Skin!.Name);
    }

    /// <summary>
    /// Each row has one defect and a fragment the message must contain, for example key times that
    /// run from 1 to 0 for "backwards".
    /// </summary>
    [Theory]
    [InlineData("{}", "bone")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"b\", \"parent\": \"zzz\"}]}", "parent")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"q\"}]}", "unknown bone")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"a\"}], \"skins\": {\"default\": {\"attachments\": {\"s\": {\"x\": {\"type\": \"star\"}}}}}}", "unknown type")]
    [InlineData("{\"bones\": [{\"name\": \"a\", \"x\": \"far\"}]}", "finite number")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"a\": {\"rotate\": [{\"time\": 1}, {\"time\": 0}]}}}}}", "backwards")]
    [InlineData("not json", "JSON")]
    public void Broken_characters_are_refused_with_a_reason(string json, string reason)
    {
        // Throws accepts this exact type and no subclass, so text that is not JSON must also
        // surface as a FormatException.
        var error = Assert.Throws<FormatException>(() => SkeletonJson.Parse(json));
        Assert.Contains(reason, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Loading_a_missing_or_broken_file_logs_and_yields_null()
    {
        var logged = new List<string>();
        // The sink is shared by the whole process, which is why the finally block restores it even
        // when a check fails.
        Log.Sink = (_, line) => logged.Add(line);
        try
        {
            Assert.Null(SkeletonJson.Load("/nonexistent/character.json"));
            var broken = System.IO.Path.GetTempFileName();
            // Valid JSON with an empty bone list, so this failure comes from the character rules
            // and not from reading the file.
            File.WriteAllText(broken, "{ \"bones\": [] }");
            Assert.Null(SkeletonJson.Load(broken));
            File.Delete(broken);
            // One line for each failed load.
            Assert.Equal(2, logged.Count);
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void Rounded_rect_outlines_stay_inside_their_box()
    {
        // Centre (1, 0) and size 2 by 1 give a box from 0 to 2 in x and -0.5 to 0.5 in y; the
        // checks add 0.001 for rounding.
        var rect = new RoundedRectAttachment("r", new Vector2(1f, 0f), new Vector2(2f, 1f), 0.25f, 0f);
        var points = new List<Vector2>();
        rect.AppendOutline(points);
        // Four rounded corners need at least two points each.
        Assert.True(points.Count >= 8);
        Assert.All(points, p => Assert.InRange(p.X, -0.001f, 2.001f));
        Assert.All(points, p => Assert.InRange(p.Y, -0.501f, 0.501f));
    }
}
