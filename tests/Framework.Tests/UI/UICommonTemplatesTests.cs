/*
 * Loads the shared UI templates from the content folder, instantiates them and checks the parts
 * that screens build on: sprites, colours, sizes, labels and named children. The constructor
 * creates a runtime for each test case, and the tests read Content.Problems from it to find out
 * whether loading went cleanly.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UICommonTemplatesTests
{
    /// <summary>
    /// The runtime has to exist before the first template is requested, because the tests reach it
    /// through the static EngineRuntime.Current.
    /// </summary>
    public UICommonTemplatesTests() => EngineRuntime.Create(new EngineOptions { ContentDirectory = UIRig.FindContentRoot() });

    [Theory]
    [InlineData("templates/ui/common/Button", "#55C25AFF")]
    [InlineData("templates/ui/common/ButtonSecondary", "#4C9BE8FF")]
    [InlineData("templates/ui/common/ButtonDanger", "#EE6A55FF")]
    [InlineData("templates/ui/common/ButtonNeutral", "#9AA5B8FF")]
    public void Buttons_are_large_tinted_sliced_and_labelled(string id, string color)
    {
        SceneObject button = Resources.Get<Template>(id)!.Instantiate();

        Image image = button.GetComponent<Image>()!;
        Assert.NotNull(button.GetComponent<Button>());
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.NotNull(image.Sprite);
        // The expected colour goes through the engine's own parser, so a mistyped code fails here
        // and not as a colour mismatch on the next line.
        Assert.True(Color.TryParseHex(color, out Color expected));
        Assert.Equal(expected, image.Color);
        // A lower bound only: a taller button passes.
        Assert.True(button.RectTransform!.SizeDelta.Y >= 140f);
        Assert.False(string.IsNullOrEmpty(button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value));
        // Checked last, so problems reported while the template is instantiated count as well as
        // those from loading it.
        Assert.Empty(EngineRuntime.Current.Content.Problems);
    }

    [Theory]
    [InlineData("templates/ui/common/Window")]
    [InlineData("templates/ui/common/Heading")]
    [InlineData("templates/ui/common/Body")]
    [InlineData("templates/ui/common/CloseButton")]
    [InlineData("templates/ui/common/BlackBackground")]
    [InlineData("templates/ui/common/ListItem")]
    [InlineData("templates/ui/Wnd_MessageBox")]
    public void Shared_templates_load_without_problems(string id)
    {
        Template? template = Resources.Get<Template>(id);

        Assert.NotNull(template);
        SceneObject instance = template!.Instantiate();
        foreach (Image image in ImagesOf(instance))
        {
            // An image may lack a sprite only if its type is Simple, as for a plain coloured area;
            // a sliced image without one fails.
            Assert.True(image.Sprite is not null || image.Type == ImageType.Simple);
        }

        Assert.Empty(EngineRuntime.Current.Content.Problems);
    }

    [Fact]
    public void The_window_base_brings_the_pop_animator_a_titled_header_and_an_inactive_dim()
    {
        SceneObject window = Resources.Get<Template>("templates/ui/common/Window")!.Instantiate();

        Assert.NotNull(window.GetComponent<UIWindowAnimator>()!.m_animationData);
        Assert.NotNull(window.Transform.Find("Header/Title")!.SceneObject.GetComponent<Text>());
        // Dim has to be present but switched off in the window base, whereas the message box must
        // have its own switched on.
        Assert.False(window.Transform.Find("Dim")!.SceneObject.ActiveSelf);
        Assert.Null(window.GetComponent<UIElement>()); // screens add their own window component
    }

    [Fact]
    public void The_message_box_is_silent_and_dims_the_screen()
    {
        SceneObject box = Resources.Get<Template>("templates/ui/Wnd_MessageBox")!.Instantiate();

        Assert.False(box.GetComponent<UIMessageBox>()!.SoundsEnabled);
        Assert.True(box.Transform.Find("Dim")!.SceneObject.ActiveSelf);
    }

    private static List<Image> ImagesOf(SceneObject root)
    {
        List<Image> images = [];
        // Inactive objects are included so that parts which start hidden are checked for missing
        // sprites too.
        root.GetComponentsInChildren(images, includeInactive: true);
        return images;
    }
}
