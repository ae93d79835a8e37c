/*
 * Checks the real content folder against the names and components the game code asks for.
 * Characters are parsed straight from their JSON, while effect templates are loaded through
 * Resources, instantiated and, for one-shots, run until they are gone. A rename in either the
 * content or the constants makes these tests fail.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>The characters and effect templates in content carry what the gameplay code relies on.</summary>
public sealed class GameplayContentTests
{
    /// <summary>
    /// Created before each case runs, so the content folder is set up before the static Resources
    /// is asked for a template.
    /// </summary>
    private readonly EngineRuntime m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = ShotRig.ContentFolder });

    /// <summary>
    /// The names are taken from the constants the game itself plays, so the content is compared
    /// with what is really requested.
    /// </summary>
    public static TheoryData<string, string[]> Characters => new()
    {
        { "characters/archer", [CarResetter.m_animNameTakeArrow, CarResetter.m_animNameAiming, CarResetter.m_animNameReleaseArrow] },
        { "characters/enemy", [FinishTrigger.m_animNameIdle] },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Characters_have_their_animations_and_a_colour_skin_per_arrow_colour(string id, string[] animations)
    {
        SkeletonData data = SkeletonJson.Parse(File.ReadAllText(Path.Combine(ShotRig.ContentFolder, id + ".json")));

        Assert.All(animations, name => Assert.NotNull(data.FindAnimation(name)));
        // Arrow colours are numbered from 1, and both characters need a skin for each of the four.
        for (int index = 1; index <= 4; index++)
        {
            Skin? skin = data.FindSkin(CarResetter.GetColorSkinName(index));
            Assert.NotNull(skin);
        }

        Assert.NotNull(data.FindBone("head"));
        if (id.EndsWith("archer", StringComparison.Ordinal))
        {
            // Built from the data because the attachments are read from a skeleton's slots. Only
            // the archer is expected to have an arrow and a bow.
            var skeleton = new Skeleton(data);
            Assert.NotNull(skeleton.FindSlot(CarResetter.m_arrowSlotName)?.Attachment);
            Assert.NotNull(skeleton.FindSlot(CarResetter.m_bowSlotName)?.Attachment);
        }
    }

    [Theory]
    [InlineData("templates/particles/crash", true)]
    [InlineData("templates/particles/arrow_hit_wall", true)]
    [InlineData("templates/particles/player_hit", true)]
    [InlineData("templates/particles/input_trail", false)]
    [InlineData("templates/feedback/headshot", false)]
    [InlineData("templates/feedback/combo_double", false)]
    [InlineData("templates/feedback/combo_mega", false)]
    public void Effect_templates_read_cleanly_and_one_shots_retire_themselves(string id, bool oneShot)
    {
        Template template = Resources.GetTemplate(id)!;
        Assert.NotNull(template);
        SceneObject instance = template.Instantiate();
        // Read after Instantiate, so that problems met while building the object are counted too.
        Assert.Equal(0, template.ProblemCount);

        if (oneShot)
        {
            Assert.NotNull(instance.GetComponent<AutoDestroyParticle>());
            ParticleSystem system = instance.GetComponent<ParticleSystem>()!;
            // A looping system would go on emitting and the object would not retire.
            Assert.False(system.Loop);
            m_runtime.RunFrames(3);
            Assert.True(system.ParticleCount > 0);
            // Together with the 3 frames above, the effect has 123 frames to emit, fade and
            // destroy its object.
            m_runtime.RunFrames(120);
            Assert.True(instance.IsDestroyed);
        }
        else if (id.Contains("feedback", StringComparison.Ordinal))
        {
            // Feedback popups have no particles to wait for, so a timer must remove them. The
            // input trail gets no check beyond reading cleanly.
            Assert.NotNull(instance.GetComponent<DestroyTimer>());
            Assert.NotNull(instance.GetComponentInChildren<TextRenderer>());
        }
    }
}
