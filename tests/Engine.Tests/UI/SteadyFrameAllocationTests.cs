/*
 * Builds one scene with sprites, a line, particles, a masked scroll list, buttons, labels, filled
 * images, an animator and looping music, then checks that running frames over it allocates no
 * managed memory. A scripted pointer drives the frames: 120 of them warm the scene up and start a
 * drag, and 60 measured ones continue it. The thread's byte counter is read before and after the
 * measured loop, so whatever is placed between the two reads counts.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_drawing_ui_events_animation_and_sound_allocates_nothing()
    {
        // The runtime comes first because the pointer's constructor installs itself as the input
        // source of the current runtime.
        EngineRuntime.Create();
        var pointer = new TestPointer();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        new SceneObject("sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(Texture2D.Solid(4, 4, Color.White));
        new SceneObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.One, new Vector3(2f, 0f, 0f)]);
        var particles = new SceneObject("sparks").AddComponent<ParticleSystem>();
        particles.StartLifetime = 0.5f;
        particles.RateOverTime = 30f;

        var canvas = UITestScene.MakeCanvas();
        var list = UITestScene.MakeRect(canvas.Transform, "list", new Vector2(540f, 960f), new Vector2(800f, 800f));
        list.AddComponent<Image>();
        list.AddComponent<RectMask>();
        list.AddComponent<ScrollRect>().Content = UITestScene.MakeRect(list.Transform, "content", new Vector2(540f, 960f), new Vector2(800f, 2000f)).RectTransform;
        for (var i = 0; i < 10; i++)
        {
            var image = UITestScene.AddGraphic<Image>(canvas.Transform, "button" + i, new Vector2(100f + (i * 90f), 300f), new Vector2(80f, 80f));
            image.SceneObject.AddComponent<Button>();
            UITestScene.AddGraphic<Text>(image.Transform, "label", new Vector2(100f + (i * 90f), 300f), new Vector2(80f, 80f)).Value = "Label " + i;
            var fill = UITestScene.AddGraphic<Image>(canvas.Transform, "fill" + i, new Vector2(100f + (i * 90f), 1800f), new Vector2(80f, 80f));
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.3f;
        }

        var animator = canvas.SceneObject.AddComponent<Animator>();
        // The one-second clip loops, so the alpha of the list is still changing in the measured
        // frames, after two seconds of warm-up.
        animator.Controller = new AnimatorController().AddState("Pulse", new AnimationClip("Pulse", 1f, loop: true).Add("list", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = AudioClip.Create("loop", new float[1000], 1000);
        music.Loop = true;
        music.Play();

        // Warm up (buffers grow to their working size), then hold a drag over the list.
        pointer.Position = new Vector2(540f, 900f);
        pointer.Held = true;
        for (var i = 0; i < 120; i++)
        {
            // The press lands at y 900; later frames alternate between 960 for odd and 950 for
            // even i, so the pointer moves in each frame and the drag stays active.
            pointer.Position = new Vector2(540f, i == 0 ? 900f : 950f + (i % 2 * 10f));
            pointer.Frame();
        }

        // Without an active drag the loop below would measure an idle pointer and could pass for
        // the wrong reason.
        Assert.True(EventSystem.Current.PointerData.Dragging);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            pointer.Position = new Vector2(540f, 950f + (i % 2 * 10f));
            pointer.Frame();
            Assert.True(particles.IsAlive()); // auto-destroy effects poll this every frame
            _ = EventSystem.IsPointerOverUI();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
