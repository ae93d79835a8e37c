/*
 * Assembles a whole demo screen in code. Build creates the camera, the world objects, two audio
 * sources and the canvas, then adds the widgets panel by panel through small factory methods that
 * all place their objects with Rect. A UiSampleDriver on the canvas object receives references to
 * the widgets it must animate, and the click listeners call back into it. The positions are
 * hand-computed reference units, so moving one element can mean moving its neighbours.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.Skeletal;
using Fletch.Engine.UI;

namespace Fletch.Samples;

/// <summary>
/// The canvas UI kit on one screen: text in several sizes, sliced buttons (one disabled) with click sounds, toggles,
/// radial and linear filled images, a scroll list under a mask, a particle burst and an animated figure in the world
/// behind the canvas, and a looping music track from a sound recipe.
/// </summary>
internal sealed class UiSampleScene : ISampleScene
{
    private static readonly Color s_sky = new(0.09f, 0.12f, 0.24f);
    private static readonly Color s_text = new(0.93f, 0.95f, 1f);
    private static readonly Color s_ink = new(0.2f, 0.13f, 0.02f);

    public string Name => "ui-sample";

    public string Description => "Canvas UI kit: texts, buttons, toggles, filled images, a scroll list, particles, a figure and music.";

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f; // one world unit is 100 reference pixels
        camera.BackgroundColor = s_sky;

        var world = new SceneObject("World");
        // Kept in a local because the Burst button's listener emits from this system later.
        var burst = BuildParticles(world);
        BuildFigure(world);

        var audio = new SceneObject("Audio");
        var effects = audio.AddComponent<AudioSource>();
        // This source serves one-shot effects through the driver. Music has a source of its own,
        // so stopping it leaves the effects alone.
        effects.PlayOnAwake = false;
        var music = audio.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.5f;
        music.Clip = Resources.Get<AudioClip>("sounds/ui/music_loop");

        var canvasObject = new SceneObject("Canvas", isRect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f;
        var root = canvasObject.Transform;
        var driver = canvasObject.AddComponent<UiSampleDriver>();
        // The driver's other references are filled in as their widgets are created below. It
        // checks each for null, so the order of these assignments is free.
        driver.Effects = effects;

        // Directly under the canvas, y counts from the top edge, so -110 puts the title's centre
        // 110 units below it.
        var title = Label(root, "Title", "Fletch UI kit", 84, TextAnchor.MiddleCenter, new Vector2(0f, -110f), new Vector2(1000f, 120f));
        title.FontStyle = FontStyle.Bold;
        AddPulse(title.SceneObject);
        Label(root, "Small", "small 28", 28, TextAnchor.MiddleLeft, new Vector2(-360f, -215f), new Vector2(300f, 60f)).Color = s_text.WithAlpha(0.7f);
        Label(root, "Medium", "medium 40", 40, TextAnchor.MiddleCenter, new Vector2(0f, -215f), new Vector2(300f, 60f));
        Label(root, "Large", "large 56", 56, TextAnchor.MiddleRight, new Vector2(340f, -215f), new Vector2(340f, 70f)).Color = new Color(1f, 0.85f, 0.4f);

        // Buttons.
        var buttons = Panel(root, "Buttons", new Vector2(0f, -640f), new Vector2(1000f, 300f));
        var play = MakeButton(buttons, "Play", new Vector2(-320f, 40f));
        var burstButton = MakeButton(buttons, "Burst", new Vector2(0f, 40f));
        var locked = MakeButton(buttons, "Locked", new Vector2(320f, 40f));
        locked.Interactable = false;
        driver.ClickLabel = Label(buttons, "Clicks", "Clicks: 0", 36, TextAnchor.MiddleCenter, new Vector2(0f, -90f), new Vector2(500f, 60f));
        BuildPreview(buttons, world);
        play.OnClick.AddListener(driver.CountClick);
        // A burst counts as a click too, so this plays the click sound as well as the burst sound,
        // and adds 60 particles to the steady stream.
        burstButton.OnClick.AddListener(() =>
        {
            driver.CountClick();
            burst.Emit(60);
            driver.PlayEffect("sounds/ui/burst");
        });

        // Toggles.
        var toggles = Panel(root, "Toggles", new Vector2(0f, -905f), new Vector2(1000f, 170f));
        MakeToggle(toggles, "Sound", new Vector2(-320f, 0f), true, driver);
        // This listener is added after MakeToggle has set the initial state, and that state is set
        // without notification. Showing the toggle as on therefore does not start the track; the
        // Play call at the end of Build does.
        MakeToggle(toggles, "Music", new Vector2(0f, 0f), true, driver).OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                music.Play();
            }
            else
            {
                music.Stop();
            }
        });
        MakeToggle(toggles, "Vibrate", new Vector2(320f, 0f), false, driver);

        // Filled images.
        var fills = Panel(root, "Fills", new Vector2(0f, -1180f), new Vector2(1000f, 320f));
        // Has the same centre and size as the ring, so it marks the full circle while the ring's
        // fill changes. Move or resize the two together.
        Picture(fills, "Ring Back", "sprites/ui/ring_back", new Vector2(-340f, 0f), new Vector2(240f, 240f));
        var ring = Picture(fills, "Ring", "sprites/ui/ring", new Vector2(-340f, 0f), new Vector2(240f, 240f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        driver.Radial = ring;
        driver.RadialLabel = Label(fills, "Percent", "0%", 44, TextAnchor.MiddleCenter, new Vector2(-340f, 0f), new Vector2(200f, 80f));

        var star = Picture(fills, "Star", "sprites/ui/star", new Vector2(-60f, 0f), new Vector2(200f, 200f));
        star.Type = ImageType.Filled;
        star.FillMethod = FillMethod.Vertical;
        star.FillOrigin = 0;
        driver.Half = star;

        Bar(fills, "Bar Back", "sprites/ui/bar_back", new Vector2(270f, 60f), new Vector2(380f, 56f));
        // Smaller than its back by 8 in each direction, which leaves a border of 4 all round. Bar
        // makes the image sliced, so the type is replaced by Filled just below.
        var bar = Bar(fills, "Bar", "sprites/ui/bar_fill", new Vector2(270f, 60f), new Vector2(372f, 48f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        driver.Bar = bar;
        // Stays sliced because the driver changes its width rather than a fill amount. The 380
        // given here equals the widest value the driver sets.
        var sliced = Bar(fills, "Sliced", "sprites/ui/bar", new Vector2(270f, -60f), new Vector2(380f, 56f));
        driver.Stretch = sliced.RectTransform;

        BuildScrollList(root, driver);
        music.Play();
    }

    /// <summary>
    /// Creates the spark emitter and returns it so that the caller can trigger extra bursts.
    /// </summary>
    private static ParticleSystem BuildParticles(SceneObject world)
    {
        var emitter = new SceneObject("Sparks");
        emitter.Transform.SetParent(world.Transform);
        emitter.Transform.Position = new Vector3(3.2f, 4.6f, 0f);
        var particles = emitter.AddComponent<ParticleSystem>();
        // With lifetimes between 0.8 and 1.4 seconds, 12 per second keeps roughly 10 to 17 sparks
        // alive between bursts.
        particles.RateOverTime = 12f;
        particles.Shape = ParticleShape.Cone;
        particles.ShapeAngle = 30f;
        particles.StartSpeed = 2f;
        particles.StartSpeedMax = 5f;
        particles.StartLifetime = 0.8f;
        particles.StartLifetimeMax = 1.4f;
        particles.StartSize = 0.25f;
        particles.StartSizeMax = 0.5f;
        particles.StartColor = new Color(1f, 0.85f, 0.3f);
        particles.StartColorMax = new Color(1f, 0.4f, 0.2f);
        particles.GravityModifier = 0.6f;
        // Opacity goes from 1 to 0 over a spark's life while the size curve goes from 1 to 0.3, so
        // sparks fade out instead of vanishing abruptly.
        particles.ColorOverLifetime = Gradient.FromTo(Color.White, Color.White.WithAlpha(0f));
        particles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        particles.Material = new Material("sparks") { Additive = true };
        particles.SortingOrder = 5;
        return particles;
    }

    private static void BuildFigure(SceneObject world)
    {
        var figure = new SceneObject("Figure");
        figure.Transform.SetParent(world.Transform);
        // The preview camera in BuildPreview is aimed at this spot with its own hard-coded
        // coordinates; change both together or the preview loses the figure.
        figure.Transform.Position = new Vector3(-3.2f, 3.7f, 0f);
        figure.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.SkeletonDataId = "characters/test-figure";
        animation.InitialSkinName = "blue";
        animation.AnimationName = "idle";
        figure.AddComponent<SkeletonRenderer>().SortingOrder = 1;
    }

    /// <summary>A second camera renders the figure into a texture that a raw image shows (like a skin preview).</summary>
    private static void BuildPreview(Transform panel, SceneObject world)
    {
        // Square, like the 110 by 110 frame that shows it, so the picture is not stretched.
        var texture = new RenderTexture(128, 128) { Name = "preview" };
        var previewObject = new SceneObject("Preview Camera");
        previewObject.Transform.SetParent(world.Transform);
        // Same x as the figure, and 1.75 above its origin. With a half-height of 1.45 the view
        // covers y from 4.0 to 6.9.
        previewObject.Transform.Position = new Vector3(-3.2f, 5.45f, -10f);
        var preview = previewObject.AddComponent<Camera>();
        preview.OrthographicSize = 1.45f;
        preview.TargetTexture = texture;
        preview.BackgroundColor = new Color(0.25f, 0.32f, 0.55f);
        preview.Depth = -1f;

        // Relative to the panel's centre this spans y from -140 to -30. That fits inside the
        // panel, whose lower edge is at -150, and stays below the Play button, which ends at -16.
        var frame = Rect(panel, "Preview", new Vector2(-390f, -85f), new Vector2(110f, 110f));
        var image = frame.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Builds a masked viewport with a taller content rect inside it and fills that with twelve
    /// clickable rows. The content is 1320 high and the viewport 460, so 860 units can be scrolled.
    /// </summary>
    private static void BuildScrollList(Transform root, UiSampleDriver driver)
    {
        var frame = Panel(root, "List", new Vector2(0f, -1620f), new Vector2(1000f, 520f));
        var viewport = Rect(frame, "Viewport", new Vector2(0f, 0f), new Vector2(940f, 460f));
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        // Something to grab between the items: the viewport itself is a (clear) raycast target.
        viewport.AddComponent<Image>().Color = Color.Clear;

        // Rect gives centred anchors; the lines below replace them, and with them the size and
        // position.
        var content = Rect(viewport.Transform, "Content", Vector2.Zero, new Vector2(940f, 12 * 110f));
        var contentRect = content.RectTransform!;
        // Anchored across the viewport's top edge with the pivot at the top, so the list begins at
        // its first row and extends downwards. With stretched anchors the width in SizeDelta is a
        // difference, so 0 means as wide as the viewport.
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, 12 * 110f);
        contentRect.AnchoredPosition = Vector2.Zero;
        scroll.Content = contentRect;

        var itemSprite = Resources.Get<Sprite>("sprites/ui/list_item");
        var coin = Resources.Get<Sprite>("sprites/ui/coin");
        // The count and the 110 step are repeated in the content height above; change them
        // together or rows get cut off or leave empty space.
        for (var i = 0; i < 12; i++)
        {
            var item = new SceneObject($"Item {i + 1}", isRect: true);
            item.Transform.SetParent(content.Transform, false);
            var rect = item.RectTransform!;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            // Twenty units narrower than the content, so 10 stay free on each side.
            rect.SizeDelta = new Vector2(-20f, 100f);
            // Each row takes 110 units: 100 for itself and 5 above and below. The third row (i =
            // 2) starts at -225, and the last ends at -1315, just inside the 1320.
            rect.AnchoredPosition = new Vector2(0f, -5f - (i * 110f));
            var background = item.AddComponent<Image>();
            background.Sprite = itemSprite;
            background.Type = ImageType.Sliced;
            var button = item.AddComponent<Button>();
            // A fresh variable per pass for the listener to capture. A lambda capturing i would
            // share the one loop variable, and each row would report 12 after the loop.
            var index = i + 1;
            button.OnClick.AddListener(() => driver.Select(index));

            var icon = new SceneObject("Coin", isRect: true);
            icon.Transform.SetParent(item.Transform, false);
            var iconRect = icon.RectTransform!;
            // Anchored to the middle of the row's left edge. A 64-wide icon centred at 60 covers
            // 28 to 92, clear of the label that starts at 120.
            iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
            iconRect.SizeDelta = new Vector2(64f, 64f);
            iconRect.AnchoredPosition = new Vector2(60f, 0f);
            icon.AddComponent<Image>().Sprite = coin;

            // The zero position and size are placeholders, because the anchors and offsets below
            // stretch the label over the row.
            var label = Label(item.Transform, "Label", $"Level {index}", 40, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero);
            var labelRect = label.RectTransform;
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            // Offsets are measured from the anchors, so they come after them. A negative OffsetMax
            // pulls the right edge inwards: in a 920-wide row the label is 920 - 120 - 30 = 770
            // wide.
            labelRect.OffsetMin = new Vector2(120f, 0f);
            labelRect.OffsetMax = new Vector2(-30f, 0f);
            label.RaycastTarget = false;

            // Covers nearly the same area as the label; the opposite alignments keep the two texts
            // apart. Values run from 25 in the first row to 300 in the twelfth.
            var reward = Label(item.Transform, "Reward", $"{index * 25}", 36, TextAnchor.MiddleRight, Vector2.Zero, Vector2.Zero);
            var rewardRect = reward.RectTransform;
            rewardRect.AnchorMin = Vector2.Zero;
            rewardRect.AnchorMax = Vector2.One;
            rewardRect.OffsetMin = new Vector2(120f, 0f);
            rewardRect.OffsetMax = new Vector2(-40f, 0f);
            reward.Color = new Color(1f, 0.85f, 0.35f);
            reward.RaycastTarget = false;
        }
    }

    /// <summary>A rect under <paramref name="parent"/> centred at <paramref name="position"/> from the parent's top centre (or centre for panels' children).</summary>
    private static SceneObject Rect(Transform parent, string name, Vector2 position, Vector2 size, bool fromTop = false)
    {
        var obj = new SceneObject(name, isRect: true);
        // Parented before the layout values are set, as those are relative to the parent.
        obj.Transform.SetParent(parent, false);
        var rect = obj.RectTransform!;
        // Both anchors share one point, so SizeDelta is the actual size. With fromTop a negative y
        // moves down from the parent's top edge.
        rect.AnchorMin = rect.AnchorMax = fromTop ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>
    /// Adds a sliced background hung from the parent's top edge. It returns the transform so that
    /// callers can place children relative to the panel's centre.
    /// </summary>
    private static Transform Panel(Transform root, string name, Vector2 position, Vector2 size)
    {
        var panel = Rect(root, name, position, size, fromTop: true);
        var image = panel.AddComponent<Image>();
        image.Sprite = Resources.Get<Sprite>("sprites/ui/panel");
        image.Type = ImageType.Sliced;
        return panel.Transform;
    }

    private static Text Label(Transform parent, string name, string value, int size, TextAnchor alignment, Vector2 position, Vector2 box)
    {
        // Chooses the reference point from the parent: labels directly on the canvas count from
        // its top edge, others from their parent's centre. The title uses the first case, the
        // click counter the second.
        var fromTop = parent.SceneObject.GetComponent<Canvas>() is not null;
        var text = Rect(parent, name, position, box, fromTop).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = s_text;
        // Keeps text from catching taps meant for the button or row beneath it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// For artwork that must keep its proportions; Bar is the counterpart for sprites that may
    /// stretch. Callers that need a fill change the image type afterwards.
    /// </summary>
    private static Image Picture(Transform parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, position, size).AddComponent<Image>();
        image.Sprite = Resources.Get<Sprite>(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Image Bar(Transform parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, position, size).AddComponent<Image>();
        image.Sprite = Resources.Get<Sprite>(sprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    private static Button MakeButton(Transform parent, string caption, Vector2 position)
    {
        var obj = Rect(parent, caption + " Button", position, new Vector2(280f, 112f));
        var image = obj.AddComponent<Image>();
        image.Sprite = Resources.Get<Sprite>("sprites/ui/button");
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        // Copies the default block and overrides three values, so the colours not named here, such
        // as the one for a disabled button, stay at their defaults.
        button.Colors = ColorBlock.Default with { HighlightedColor = new Color(1f, 1f, 0.9f), PressedColor = new Color(0.75f, 0.7f, 0.6f), FadeDuration = 0.08f };
        var label = Label(obj.Transform, "Label", caption, 44, TextAnchor.MiddleCenter, new Vector2(0f, 4f), new Vector2(260f, 100f));
        label.Color = s_ink;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// Builds a row with a box, a check mark and a caption, and returns the toggle so that the
    /// caller can add its own listener after the sound listener.
    /// </summary>
    private static Toggle MakeToggle(Transform parent, string caption, Vector2 position, bool isOn, UiSampleDriver driver)
    {
        var obj = Rect(parent, caption + " Toggle", position, new Vector2(280f, 100f));
        obj.AddComponent<Image>().Color = Color.Clear; // the whole row reacts
        var toggle = obj.AddComponent<Toggle>();
        var box = Rect(obj.Transform, "Box", new Vector2(-100f, 0f), new Vector2(72f, 72f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = Resources.Get<Sprite>("sprites/ui/toggle_box");
        boxImage.RaycastTarget = false;
        // The box shows the press feedback, since the row's own image is clear.
        toggle.TargetGraphic = boxImage;
        var check = Rect(box.Transform, "Check", Vector2.Zero, new Vector2(72f, 72f)).AddComponent<Image>();
        check.Sprite = Resources.Get<Sprite>("sprites/ui/check");
        check.RaycastTarget = false;
        // The check mark is the graphic that the toggle shows or hides with its state.
        toggle.Graphic = check;
        // Sets the start state without raising OnValueChanged, so building the screen triggers no
        // listeners.
        toggle.SetIsOnWithoutNotify(isOn);
        Label(obj.Transform, "Label", caption, 40, TextAnchor.MiddleLeft, new Vector2(50f, 0f), new Vector2(200f, 80f));
        toggle.OnValueChanged.AddListener(_ => driver.PlayEffect("sounds/ui/toggle"));
        return toggle;
    }

    private static void AddPulse(SceneObject target)
    {
        // The first and last keys have the same scale, so the two-second loop repeats without a
        // jump; the peak of 1.06 is at one second.
        var pulse = new AnimationClip("Pulse", 2f, loop: true)
            .Add(string.Empty, AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1.06f), new Keyframe(2f, 1f)));
        var controller = new AnimatorController("title").AddState("Pulse", pulse);
        var animator = target.AddComponent<Animator>();
        // Runs on unscaled time, as the driver's animations do, so a changed time scale does not
        // affect the pulse.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
    }
}
