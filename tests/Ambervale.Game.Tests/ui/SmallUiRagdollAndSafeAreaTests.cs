/*
 * Covers two separate things: a ragdoll that passes a figure between animation and physics, and
 * panels that keep within the screen's safe area. For the second, a SafeAreaDetection notices
 * while frames run that its world's safe area has changed and announces it through the events
 * object of that world, and enabled panels refit their anchors. A test therefore sets the area and
 * then steps that world; a panel fits itself without a step only when it is created. MakeBody and
 * MakeScreen build the scene afresh for each call, and nearly every test starts from one of them.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Scenery;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests.SmallUi;

public class SmallUiRagdollAndSafeAreaTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1 });

    private sealed class Body
    {
        public required World World;
        public required RagdollManager Ragdoll;
        public required Animator Animator;
        public required Rigidbody Hips, Leg;
        public required Collider HipsCollider, LegCollider;
    }

    /// <summary>An animated figure: hips and a leg under the pivot, kinematic, with colliders off.</summary>
    private static Body MakeBody()
    {
        var world = NewWorld();
        // The pivot is assigned only after the ragdoll component has been added, so the building
        // is held open until EndBuild; the ragdoll then finds its pivot set and the whole figure
        // in place when it gathers its parts.
        world.BeginBuild();
        var root = world.CreateObject("Knight");
        var animator = root.AddComponent<Animator>();
        var hips = world.CreateObject("Hips", new Vector3(0, 1, 0), root.Transform);
        var hipsBody = hips.AddComponent<Rigidbody>();
        // Kinematic bodies and disabled colliders are the animated state, and the one that
        // switching the ragdoll off must return to.
        hipsBody.isKinematic = true;
        var hipsCollider = hips.AddComponent<BoxCollider>();
        hipsCollider.Enabled = false;
        var leg = world.CreateObject("Leg", new Vector3(0, -0.5f, 0), hips.Transform);
        var legBody = leg.AddComponent<Rigidbody>();
        legBody.isKinematic = true;
        var legCollider = leg.AddComponent<SphereCollider>();
        legCollider.Enabled = false;
        var ragdoll = root.AddComponent<RagdollManager>();
        ragdoll.pivot = hips.Transform;
        world.EndBuild();
        return new Body { World = world, Ragdoll = ragdoll, Animator = animator, Hips = hipsBody, Leg = legBody, HipsCollider = hipsCollider, LegCollider = legCollider };
    }

    [Fact]
    public void The_ragdoll_gathers_the_bodies_and_colliders_under_its_pivot_including_the_pivot()
    {
        var b = MakeBody();
        Assert.Same(b.Animator, b.Ragdoll._animator);
        // The order counts: the pivot's own body comes first, then those below it. The colliders
        // follow the same order, whatever their shape.
        Assert.Equal([b.Hips, b.Leg], b.Ragdoll._rigidbodies);
        Assert.Equal([b.HipsCollider, b.LegCollider], b.Ragdoll._colliders);
    }

    [Fact]
    public void Enabling_then_disabling_the_ragdoll_restores_animation_kinematic_bodies_and_disabled_colliders()
    {
        var b = MakeBody();
        var hipsStart = b.Hips.Transform.Position;

        b.Ragdoll.EnableRagdoll(true);
        Assert.False(b.Animator.Enabled);
        Assert.False(b.Hips.isKinematic);
        Assert.False(b.Leg.isKinematic);
        Assert.True(b.HipsCollider.Enabled);
        Assert.True(b.LegCollider.Enabled);
        b.World.StepSeconds(0.2f, 0.02f);
        Assert.True(b.Hips.Transform.Position.Y < hipsStart.Y); // physics has the body now: it falls

        b.Ragdoll.EnableRagdoll(false);
        Assert.True(b.Animator.Enabled);
        Assert.True(b.Hips.isKinematic);
        Assert.True(b.Leg.isKinematic);
        Assert.False(b.HipsCollider.Enabled);
        Assert.False(b.LegCollider.Enabled);
        // Taken after switching back, not from the start: the body stays where it fell, and from
        // here on gravity must not move it.
        var held = b.Hips.Transform.Position;
        b.World.StepSeconds(0.2f, 0.02f);
        Assert.Equal(held, b.Hips.Transform.Position); // and animation has it back: physics leaves it be
    }

    private sealed class Screenful
    {
        public required World World;
        public required SafeAreaPanel Top, Disabled, Hud;
    }

    private static Screenful MakeScreen()
    {
        var world = NewWorld();
        // Set to the full 540 by 960 screen before the detection and the panels are created, so
        // that they start from a known area.
        world.Screen.SafeArea = new Rect(0, 0, 540, 960);
        world.BeginBuild();
        world.CreateObject("SafeAreaDetection").AddComponent<SafeAreaDetection>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        SafeAreaPanel Panel(string name)
        {
            var o = world.CreateObject(name, canvas.Transform);
            o.AddComponent<RectTransform>().Stretch();
            return o.AddComponent<SafeAreaPanel>();
        }
        var top = Panel("TopPanel");
        var off = Panel("OffPanel");
        var hud = Panel("HudPanel");
        world.EndBuild();
        // This step lets the detection see the first area, so later steps announce only what a
        // test changes.
        world.Step(1f / 60);
        // Disabled only after the build and the first step, so this panel has been fitted like the
        // others and then stops following.
        off.Enabled = false;
        return new Screenful { World = world, Top = top, Disabled = off, Hud = hud };
    }

    [Fact]
    public void A_panel_is_fitted_to_the_safe_area_when_created()
    {
        var world = NewWorld();
        // The screen is 960 high, so the anchors become the fractions 48/960 and (48 + 880)/960.
        // There is no detection here and no step: the panel has to fit itself as it is added.
        world.Screen.SafeArea = new Rect(0, 48, 540, 880);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = world.CreateObject("Panel", canvas.Transform);
        var rect = o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<SafeAreaPanel>();

        Assert.Equal(new Vector2(0f, 48f / 960f), rect.AnchorMin);
        Assert.Equal(new Vector2(1f, 928f / 960f), rect.AnchorMax);
        AssertRect(new Rect(0, 48, 540, 880), rect.ScreenRect);
    }

    /// <summary>
    /// Each area stays within the 540 by 960 screen and differs from the full one that MakeScreen
    /// starts with, so each counts as a change; in the first, 44 + 916 makes up the whole height.
    /// </summary>
    public static readonly TheoryData<Rect> NotchMoves = new()
    {
        new Rect(0, 44, 540, 916),     // notch at the top
        new Rect(0, 0, 540, 926),      // turned round: notch at the bottom
        new Rect(30, 0, 480, 960),     // rounded corners on both sides
    };

    [Theory]
    [MemberData(nameof(NotchMoves))]
    public void A_safe_area_change_refits_every_enabled_panel_within_one_frame(Rect safe)
    {
        var s = MakeScreen();
        // Kept to show that the disabled panel does not move at all, hence the exact comparison
        // with it below.
        var offBefore = s.Disabled._rectTransform!.ScreenRect;

        s.World.Screen.SafeArea = safe;
        s.World.Step(1f / 60);

        Assert.Equal(safe, s.World.FindFirst<SafeAreaDetection>()!._safeArea);
        AssertRect(safe, s.Top._rectTransform!.ScreenRect);
        AssertRect(safe, s.Hud._rectTransform!.ScreenRect);
        Assert.Equal(offBefore, s.Disabled._rectTransform!.ScreenRect);

        // Enabled again, it listens again.
        s.Disabled.Enabled = true;
        // Must differ from the area of the current case, since an unchanged area is not announced
        // and the panel would have nothing to react to.
        var next = new Rect(10, 20, 500, 900);
        s.World.Screen.SafeArea = next;
        s.World.Step(1f / 60);
        AssertRect(next, s.Disabled._rectTransform.ScreenRect);
    }

    [Fact]
    public void Only_a_change_is_announced_and_another_worlds_change_is_not_ours()
    {
        var s = MakeScreen();
        var raised = new List<Rect>();
        void Listener(Rect r) { if (World.Current == s.World) raised.Add(r); }
        SafeAreaEvents.Of(s.World).OnSafeAreaChanged += Listener;
        try
        {
            // Three frames without a change raise nothing, and three frames after one change raise
            // exactly one event: the area is compared with the last one seen and not announced on
            // each frame.
            s.World.StepFrames(3, 1f / 60);
            Assert.Empty(raised);
            s.World.Screen.SafeArea = new Rect(0, 40, 540, 920);
            s.World.StepFrames(3, 1f / 60);
            Assert.Single(raised);

            // Building and stepping a second world with its own area must leave the panels of the
            // first as they were.
            var other = MakeScreen();
            other.World.Screen.SafeArea = new Rect(0, 100, 540, 800);
            other.World.Step(1f / 60);
            AssertRect(new Rect(0, 40, 540, 920), s.Top._rectTransform!.ScreenRect);
        }
        finally
        {
            SafeAreaEvents.Of(s.World).OnSafeAreaChanged -= Listener;
        }
    }

    [Fact]
    public void A_safe_area_change_in_one_world_reaches_only_that_worlds_listeners_and_panels()
    {
        var a = MakeScreen();
        var b = MakeScreen();
        var heardByA = new List<Rect>();
        var heardByB = new List<Rect>();
        // Subscribed after both screens have run their first step, so the lists hold only changes
        // made by this test.
        SafeAreaEvents.Of(a.World).OnSafeAreaChanged += heardByA.Add;
        SafeAreaEvents.Of(b.World).OnSafeAreaChanged += heardByB.Add;
        var aBefore = a.Top._rectTransform!.ScreenRect;

        // World b's device turns; both worlds step on, as two games in one process would.
        var turned = new Rect(0, 0, 540, 926);
        b.World.Screen.SafeArea = turned;
        b.World.Step(1f / 60);
        // World a has to step as well: a change that reached it by mistake might show only once
        // its own frame runs.
        a.World.Step(1f / 60);

        Assert.Equal([turned], heardByB);
        Assert.Empty(heardByA);
        AssertRect(turned, b.Top._rectTransform!.ScreenRect);
        Assert.Equal(aBefore, a.Top._rectTransform.ScreenRect);

        // Now the other way round. The lists are not cleared, so b's must still hold just its
        // first entry.
        var notch = new Rect(0, 44, 540, 916);
        a.World.Screen.SafeArea = notch;
        a.World.Step(1f / 60);
        Assert.Equal([notch], heardByA);
        Assert.Equal([turned], heardByB);
        AssertRect(notch, a.Top._rectTransform.ScreenRect);
        AssertRect(turned, b.Top._rectTransform.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Two decimals are enough, and needed: the screen rectangle is worked back from anchor
        // fractions such as 44/960, which a float can't hold exactly.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
