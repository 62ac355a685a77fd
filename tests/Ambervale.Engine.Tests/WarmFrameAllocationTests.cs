/*
 * Builds one busy world, plays a scripted pointer and keyboard round through it until it is warm,
 * then plays the same round again and compares the thread's allocated byte count before and after.
 * Build creates the objects and returns them in a Scene with the screen points to press, and Play
 * feeds input and steps the world. The small components do typical per-frame work and count it, so
 * that a zero result cannot come from a scene that did nothing. Warming up has to come before the
 * first reading, and the checks on the counters after the last.
 */
using System.Collections;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// Once warm, a frame of the loop allocates nothing. This counts bytes, not time, so it is exact:
/// any allocation on the per-frame path (boxing, a closure, LINQ, a list made per call) shows.
/// </summary>
[Collection(RunsAlone.Name)]
public class WarmFrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            // The turn is scaled by the frame's time: a frame of 0.05 s adds 0.5 to Y. Vector3 is
            // a struct, so the sum itself needs no heap.
            Transform.LocalEulerAngles += new Vector3(0, World.Clock.DeltaTime * 10f, 0);
        }
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep()
        {
            // Counts just the physics steps that run while the frame number is a multiple of 4; a
            // frame that runs several steps adds one for each.
            if (World.Clock.FrameCount % 4 == 0) Steps++;
        }
    }

    private sealed class Tappable : Component
    {
        public int Taps;
        protected internal override void OnTapped() => Taps++;
    }

    private sealed class Kicker : Component, IAnimationEventReceiver
    {
        public int Events, Found;
        /// <summary>
        /// Kept in a field and refilled, so its backing array is reused once it has grown to the
        /// number of shapes under the hero.
        /// </summary>
        private readonly List<ShapeRenderer> _shapes = new();
        public void OnAnimationEvent(string eventName) => Events++;

        protected internal override void OnFrame()
        {
            // Lookups a rule may make every frame.
            _shapes.Clear();
            // Fills the caller's list instead of returning a new one. Build puts one shape
            // directly under the hero and one a level deeper under the arm, so the list has an
            // element 0 for the lookup back up to this component.
            Object.GetComponentsInChildren(_shapes);
            if (GetComponentInChildren<ShapeRenderer>() is not null && World.FindFirst<Camera>() is not null) Found++;
            if (_shapes[0].GetComponentInParent<Kicker>() == this && Object.GetComponent<Animator>() is not null) Found++;
            // Needs an Animator on the same object. Build adds it after this component but before
            // the first frame runs.
            if (World.Clock.FrameCount % 20 == 0) GetComponent<Animator>()!.SetTrigger("kick");
            // Adding 0 keeps the input reads in the frame while Events goes on counting animation
            // events alone, which the test checks at the end.
            if (World.Input.GetAxis("Horizontal") > 0 && World.Input.GetKeyDown(Key.D)) Events += 0;
        }
    }

    private sealed class Waiter : Component
    {
        public int Ticks, Repeats;
        private Func<bool>? _never;
        private Action? _repeat;

        protected internal override void OnStarted()
        {
            // Ticks starts at 0 and only rises, so this condition stays false and Until keeps
            // waiting. It is assigned before the routines start because Until reads the field when
            // its body runs.
            _never = () => Ticks < 0;
            _repeat = () => Repeats++;
            StartRoutine(WaitLong());
            StartRoutine(EveryFrame());
            StartRoutine(Until());
            Repeat(_repeat, 0.05f, 0.05f);
        }

        private static IEnumerator WaitLong()
        {
            // Far longer than the run: 360 frames come to about 10 s of stepped time, so this wait
            // is still pending during the measured frames.
            yield return new WaitSeconds(10000f);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                // Yielding null hands back no object, whereas yielding a number here would box it
                // on each pass.
                yield return null;
            }
        }

        private IEnumerator Until()
        {
            yield return new WaitUntil(_never!);
        }
    }

    /// <summary>
    /// What Build hands to the test: the world, the two points Play presses, and the click count
    /// that the button listeners raise.
    /// </summary>
    private sealed class Scene
    {
        public required World World;
        public required Vector2 ButtonPoint;
        public required Vector2 BoardPoint;
        public int Clicks;
    }

    private static Scene Build()
    {
        var world = NewWorld();
        world.BeginBuild();
        TopDownCamera(world);
        world.CreateObject("sun").AddComponent<Light>().Kind = LightKind.Directional;

        for (int i = 0; i < 200; i++)
        {
            // Places the spinners on a 5 by 5 grid, 2 units apart: i = 7 gives x = 2 * 2 - 4 = 0
            // and z = 1 * 2 - 4 = -2. From i = 25 the cells repeat, so 200 objects stand 8 to a
            // cell, and the first 25 give each cell one collider.
            var o = world.CreateObject("spinner " + i, new Vector3(i % 5 * 2 - 4, 0, i / 5 % 5 * 2 - 4));
            o.AddComponent<Spinner>();
            o.AddComponent<ShapeRenderer>();
            if (i % 2 == 0) o.AddComponent<Stepper>();
            if (i < 25)
            {
                o.AddComponent<BoxCollider>();
                o.AddComponent<Tappable>();
            }
        }

        var hero = world.CreateObject("hero");
        hero.AddComponent<Kicker>();
        world.CreateObject("body", hero.Transform).AddComponent<ShapeRenderer>();
        world.CreateObject("sword", world.CreateObject("arm", hero.Transform).Transform).AddComponent<ShapeRenderer>();
        var animator = hero.AddComponent<Animator>();
        // The lambdas are static, so they cannot capture anything and need no closure. The bob
        // peaks a quarter of the way through: t = 0.125 of 0.5 gives sin(π/2) * 0.1 = 0.1.
        animator.AddState(new DelegateClip("Idle", 0.5f, true, static (float t, float len, ref PoseOffset p) =>
            p.Position = new Vector3(0, MathF.Sin(t / len * MathF.PI * 2f) * 0.1f, 0)).WithEvent(0.25f, "Hit"));
        animator.AddState(new DelegateClip("Kick", 0.2f, false, static (float t, float len, ref PoseOffset p) =>
            p.Euler = new Vector3(t / len * 30f, 0, 0)).WithEvent(0.1f, "Hit"));
        animator.AddTrigger("kick", "Kick");
        animator.DefaultState = "Idle";

        var sparks = world.CreateObject("sparks").AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 40f;
        sparks.PlayOnEnable = true;

        var mover = world.CreateObject("mover");
        // Both tweens on the mover loop without end, so they are still running after the last
        // frame, where the test expects exactly 2 active.
        world.Tweens.Move(mover.Transform, new Vector3(3, 0, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
        world.Tweens.Scale(mover.Transform, 2f, 0.3f).SetRealTime().SetLoops(-1);

        for (int i = 0; i < 10; i++) world.CreateObject("waiter " + i).AddComponent<Waiter>();

        var canvasObject = world.CreateObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = world.CreateObject("panel", canvasObject.Transform);
        panel.AddComponent<RectTransform>().Set(new Vector2(0, 1), Vector2.Zero, new Vector2(540, 200));
        panel.AddComponent<CanvasGroup>();
        // Created before the buttons because their listeners capture it to count clicks.
        // ButtonPoint is filled in at the end. The board point's y of 480 lies between the scroll
        // list, which ends at 400, and the slider, which starts at 600.
        var scene = new Scene { World = world, ButtonPoint = default, BoardPoint = new Vector2(270, 480) };
        for (int i = 0; i < 10; i++)
        {
            var b = world.CreateObject("button " + i, panel.Transform);
            b.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(i * 54, 0), new Vector2(50, 50));
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick.AddListener(() => scene.Clicks++);
            var label = world.CreateObject("label", b.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<TextLabel>().Text = "<color=yellow>" + i + "</color>";
        }
        // A masked scroll list and a slider, dragged by the pointer.
        var scroll = world.CreateObject("scroll", canvasObject.Transform);
        scroll.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(20, 100), new Vector2(300, 300));
        scroll.AddComponent<Image>();
        scroll.AddComponent<RectMask>();
        // The content is 1200 high in a window of 300, filled by 12 rows of 100, so the list has
        // room to scroll.
        var content = world.CreateObject("content", scroll.Transform).AddComponent<RectTransform>()
            .Set(new Vector2(0, 0), Vector2.Zero, new Vector2(300, 1200));
        var view = scroll.AddComponent<ScrollView>();
        view.Content = content;
        for (int i = 0; i < 12; i++)
        {
            var row = world.CreateObject("row " + i, content.Transform);
            row.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(0, i * 100), new Vector2(300, 90));
            row.AddComponent<Image>();
        }
        var slider = world.CreateObject("slider", canvasObject.Transform);
        slider.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(20, 600), new Vector2(300, 40));
        slider.AddComponent<Image>();
        slider.AddComponent<Slider>();

        // A label that follows a building on screen.
        var building = world.CreateObject("building", new Vector3(2, 0, 2));
        var anchored = building.AddComponent<Canvas>();
        anchored.Mode = CanvasMode.WorldAnchored;
        var tag = world.CreateObject("tag", building.Transform);
        tag.AddComponent<RectTransform>().Stretch();
        tag.AddComponent<Image>();
        world.EndBuild();
        // The middle of button 5: it starts at 5 * 54 = 270 and is 50 wide, so x is 295; y is 25
        // above the panel's edge at 760, so 785.
        scene.ButtonPoint = new Vector2(5 * 54 + 25, 760 + 25);
        return scene;
    }

    /// <summary>Frames with the pointer pressing a button, then the board, then resting.</summary>
    private static void Play(Scene s, int frames)
    {
        var input = s.World.Input;
        for (int i = 0; i < frames; i++)
        {
            // One round lasts 24 frames. Phases without a case change no input, so the pointer and
            // button keep their last state while the world steps on.
            switch (i % 24)
            {
                case 0: input.SetPointerPosition(s.ButtonPoint); input.SetPointerButton(true); break;
                case 2: input.SetPointerButton(false); break;
                // D goes down with the press and up two frames later, so each round gives the
                // Kicker a fresh key press to read.
                case 5: input.SetPointerPosition(s.BoardPoint); input.SetPointerButton(true); input.SetKey(Key.D, true); break;
                case 7: input.SetPointerButton(false); input.SetKey(Key.D, false); break;
                case 9: input.SetPointerPosition(s.BoardPoint + new Vector2(i % 3, 0)); break;
                case 10: input.SetPointerPosition(new Vector2(100, 250)); input.SetPointerButton(true); break; // the scroll list
                // Drags from y = 250 down to 220, 190 and 160, one move a frame with the button
                // still held.
                case 11: case 12: case 13: input.SetPointerPosition(new Vector2(100, 250 - (i % 24 - 10) * 30)); break;
                case 14: input.SetPointerButton(false); input.AddScroll(-1); break;
                case 16: input.SetPointerPosition(new Vector2(40, 620)); input.SetPointerButton(true); break; // the slider
                case 17: case 18: input.SetPointerPosition(new Vector2(40 + (i % 24 - 16) * 80, 620)); break;
                case 19: input.SetPointerButton(false); break;
            }
            // Every third frame is a long one, so a round of 24 covers 8 * 0.05 + 16 / 60, about
            // 0.67 s.
            s.World.Step(i % 3 == 0 ? 0.05f : 1f / 60f);
        }
    }

    [Fact]
    public void A_warm_frame_allocates_nothing()
    {
        var s = Build();
        // Ten full rounds let one-time costs such as growing lists happen before measuring. The
        // measured 120 frames are five rounds, and also a multiple of the Kicker's 20-frame
        // trigger, so they repeat combinations of input and kick already met here.
        Play(s, 240);
        int clicksBefore = s.Clicks;

        // This counter covers the calling thread alone. Nothing but Play may stand between the two
        // readings, since the asserts and searches below may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(s, 120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did real work: the UI clicked, taps landed, hooks, routines and tweens ran.
        Assert.True(s.Clicks > clicksBefore);
        Assert.Contains(s.World.FindAll<Tappable>(), t => t.Taps > 0);
        Assert.True(s.World.FindFirst<Slider>()!.Value > 0);
        Assert.True(s.World.FindFirst<ScrollView>()!.Offset > 0);
        Assert.True(s.World.FindFirst<Kicker>()!.Events > 0);
        Assert.True(s.World.FindFirst<Kicker>()!.Found > 0);
        Assert.True(s.World.FindFirst<ParticleEmitter>()!.AliveCount > 0);
        Assert.Equal(2, s.World.Tweens.ActiveCount);
    }
}
