/*
 * Turns a level's tutorial data into live scene objects. Build(ctx) looks the data up by scene
 * name and hands it to Build(world, content), which creates the FirstTutorial director, fills its
 * fields with the dialog, cursors, highlight and locks, and converts the steps to TutorialPattern
 * objects last. Locks and targets are looked up by name in the world as it stands at that moment,
 * so the level's buttons and objects must exist beforehand. The overlay pieces start inactive and
 * are reached through the director's fields. StepBackUnder is a separate call for after Build and
 * finds the canvas by the name Build gave it.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;
using Ambervale.Game.Content;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>
/// The tutorial of a level scene (content/tutorial_&lt;scene&gt;.json), built last so that every
/// button and building a step points at already stands: the director with its steps, a top canvas
/// (above every other canvas) holding the advisor's dialog and the two sword cursors (element 0 for
/// UI targets, element 1 for the board), the highlight under a board target's cell, and lock
/// overlays over the locked buttons. A level without a tutorial file gets none of it.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above every other canvas of the game.</summary>
    public const int CanvasSortOrder = 1000;

    public static readonly Sprite SwordSprite = Sprite.Named("cursor/sword");
    public static readonly Sprite AdvisorSprite = Sprite.Named("class/priest");
    public static readonly Sprite LockSprite = Sprite.Named("icon/lock");

    private static readonly Color DialogPlate = new(0.12f, 0.09f, 0.2f, 1f);
    /// <summary>
    /// Used twice: for the outline of the dialog's plate and for the advisor's name written on it.
    /// </summary>
    private static readonly Color DialogEdge = new(0.98f, 0.78f, 0.3f, 1f);
    /// <summary>
    /// The alpha of 0.62 keeps the locked button visible through its shade.
    /// </summary>
    private static readonly Color LockShade = new(0.05f, 0.05f, 0.08f, 0.62f);

    /// <summary>
    /// A scene name with no entry returns null before anything is created, so callers must accept a
    /// null director, as StepBackUnder does.
    /// </summary>
    public static FirstTutorial? Build(LevelBuildContext ctx)
    {
        if (!ctx.Content.Tutorials.TryGetValue(ctx.Level.sceneName, out var content)) return null;
        return Build(ctx.World, content);
    }

    /// <summary>
    /// The tutorial's overlay steps back while one of <paramref name="panels"/> shows (windows of the
    /// game's own, opened over whatever step is running).
    /// </summary>
    public static void StepBackUnder(World world, FirstTutorial? tutorial, params SceneObject?[] panels)
    {
        // A null director is the normal result for a level without a tutorial, so this is a quiet
        // no-op.
        if (tutorial is null) return;
        // The name must match the one given to ScreenCanvas in Build; a mismatch would end here
        // silently. Inactive objects are included so that a switched-off canvas is still found.
        var canvas = world.FindObject("TutorialCanvas", includeInactive: true)?.GetComponent<Canvas>();
        if (canvas is null) return;
        // Each call that gets this far adds a component with its own panel list instead of
        // extending an earlier one.
        var stepBack = tutorial.Object.AddComponent<TutorialStepBack>();
        stepBack.overlay = canvas;
        // Null panels are skipped, so a caller can pass windows that its level may lack.
        foreach (var p in panels)
            if (p is not null) stepBack.panels.Add(p);
    }

    /// <summary>
    /// Creates the director first because the later pieces are stored in its fields. A name that
    /// cannot be found does not stop the build: the miss is logged, and the lock is skipped, the
    /// target left null or the alternative dropped.
    /// </summary>
    public static FirstTutorial Build(World world, TutorialContent content)
    {
        var o = world.CreateObject("FirstTutorial");
        var tutorial = o.AddComponent<FirstTutorial>();
        tutorial.lockButtons = content.lockButtons;
        tutorial.DeleteProgress = content.deleteProgress;
        tutorial.autoCloseDialog = content.autoCloseDialog;
        // Attached before any lock exists, so it is given the director and not the locks, which
        // are assigned further down.
        o.AddComponent<TutorialLockRelease>().tutorial = tutorial;

        // Uses the HUD's reference size, so the sizes and offsets below are in the same units as a
        // canvas of that size.
        var canvas = UiFactory.ScreenCanvas(world, "TutorialCanvas", HudBuilder.ReferenceWidth, HudBuilder.ReferenceHeight, CanvasSortOrder);
        var canvasObject = canvas.Object;

        Dialog(world, canvasObject.Transform, tutorial);
        // The director must already hold a collection with two slots, since this assigns into it
        // and creates none. The last arguments, 26 for the UI cursor and 0.5 for the board cursor,
        // are on different scales and cannot be swapped.
        tutorial._tutorialSwordCursor[0] = Cursor(world, canvasObject.Transform, canvas, "UiSwordCursor", 58f, 0.4f, 26f);
        tutorial._tutorialSwordCursor[1] = Cursor(world, canvasObject.Transform, canvas, "BoardSwordCursor", 66f, 0.45f, 0.5f);
        tutorial.squareHighlight = Highlight(world);

        foreach (var (lockName, buttonName) in content.locks)
        {
            var lk = Lock(world, buttonName);
            // Null stands for a button that was not found and for one without a RectTransform. The
            // loop goes on, so one bad entry costs only its own lock.
            if (lk is null)
            {
                world.Log.Error($"Tutorial: {content.path}: lock {lockName} names button \"{buttonName}\", which this level does not have");
                continue;
            }
            // The names are compared letter for letter, mixed case included: "doubleReward"
            // matches and "DoubleReward" does not.
            switch (lockName)
            {
                case "KnightGenerate": tutorial.KnightGenerate = lk; break;
                case "CardsPanel": tutorial.CardsPanel = lk; break;
                case "doubleReward": tutorial.doubleReward = lk; break;
                case "BankPanel": tutorial.BankPanel = lk; break;
            }
        }

        // One parent for the cell anchors of all steps. It must exist before the loop, because
        // Resolve searches it for an anchor to reuse.
        var anchors = world.CreateObject("TutorialTargets").Transform;
        // Patterns keep the order of the content's steps, and the same zero-based index appears in
        // the error messages of Resolve.
        var patterns = new TutorialPattern[content.steps.Count];
        for (int i = 0; i < patterns.Length; i++)
        {
            var s = content.steps[i];
            var p = new TutorialPattern
            {
                StepName = s.name,
                MatchStep = s.match,
                AdditionalAction = s.additional,
                DialogText = s.text,
                Offset = s.offset,
                Direction = s.direction,
                OnUI = s.onUI,
                HideDialog = s.hideDialog,
                HideCursor = s.hideCursor,
                LockGeneration = s.lockGeneration,
                TargetBox = s.targetBox,
                WaitEnemyKill = s.waitEnemyKill,
                EnableForge = s.enableForge,
                MinimumAmount = s.minimumAmount,
                Target = Resolve(world, anchors, s.target, content, i),
            };
            // Alternatives that do not resolve are dropped, so the array can be shorter than the
            // content's list: three entries with the second one missing give two transforms, and
            // positions no longer line up with the content.
            var alts = new List<Transform>(s.alternatives.Count);
            foreach (var a in s.alternatives)
                if (Resolve(world, anchors, a, content, i) is { } t) alts.Add(t);
            p.AlternativeTargets = alts.ToArray();
            patterns[i] = p;
        }
        tutorial.TutorialPatterns = patterns;
        return tutorial;
    }

    /// <summary>The transform a target entry names in this scene, or null (logged) when it names nothing here.</summary>
    public static Transform? Resolve(World world, Transform anchors, TutorialContent.TargetEntry target, TutorialContent content, int step)
    {
        // A cell target always yields a transform, because its anchor is created on demand. Button
        // and scene object targets must already exist.
        switch (target.kind)
        {
            case TutorialContent.TargetKind.Cell:
            {
                // The name doubles as the key for reuse. Cell (3, 2) gives "TutorialCell_3_2" at
                // world position (3, 0, 2), the cell's Y becoming world Z, and a second step on
                // that cell gets the same transform.
                string name = $"TutorialCell_{target.cell.X}_{target.cell.Y}";
                var existing = anchors.Find(name);
                return existing ?? world.CreateObject(name, new Vector3(target.cell.X, 0f, target.cell.Y), anchors).Transform;
            }
            case TutorialContent.TargetKind.Button:
            {
                // The directory explains a failed lookup through error, which is logged with the
                // step's index so that the content entry can be found.
                var button = new ButtonDirectory().Find(world, target.name, out var error);
                if (button is not null) return button.Transform;
                world.Log.Error($"Tutorial: {content.path}: step {step} points at {target}: {error}");
                return null;
            }
            case TutorialContent.TargetKind.SceneObject:
            {
                // The name may be plain or an OWNER/NAME path; FindPath tells them apart by the
                // slash.
                var t = FindPath(world, target.name);
                if (t is null) world.Log.Error($"Tutorial: {content.path}: step {step} points at {target}, which this level does not have");
                return t;
            }
            // Other kinds give null without a log entry, unlike the misses above.
            default:
                return null;
        }
    }

    /// <summary>"NAME" (any object with that name) or "OWNER/NAME" (an object named NAME anywhere under the object OWNER).</summary>
    public static Transform? FindPath(World world, string path)
    {
        // Only the first slash splits the path. "Shop/Buy/Icon" means an object under "Shop" whose
        // whole name is "Buy/Icon", not a path of three levels. Inactive objects count, so a
        // target inside a hidden window can be found.
        int slash = path.IndexOf('/');
        if (slash < 0) return world.FindObject(path, includeInactive: true)?.Transform;
        var owner = world.FindObject(path[..slash], includeInactive: true);
        return owner is null ? null : FindBelow(owner.Transform, path[(slash + 1)..]);
    }

    /// <summary>
    /// Searches depth first: a child is tested, then everything below it, then the next child. With
    /// duplicate names the first in that order wins. The starting transform itself is not tested.
    /// </summary>
    private static Transform? FindBelow(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name) return c;
            if (FindBelow(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Builds the advisor's panel and gives the director its text label, its panel and the two
    /// scale animations that show and hide it.
    /// </summary>
    private static void Dialog(World world, Transform canvas, FirstTutorial tutorial)
    {
        // Above the hero-box button or under the kingdom's name, clear of the cursor; it never catches presses.
        var panel = world.CreateObject("_magicianDialog", canvas);
        // With y pointing down, anchor and pivot (0.5, 1) mean bottom centre: the panel's lower
        // edge starts 160 units above the bottom of the canvas.
        panel.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(508, 132), new Vector2(0.5f, 1f));
        var plate = panel.AddComponent<Image>();
        plate.Color = DialogPlate;
        plate.Roundness = 0.25f;
        plate.OutlineWidth = 3f;
        plate.OutlineColor = DialogEdge;
        plate.RaycastTarget = false;

        var portraitBack = world.CreateObject("AdvisorFrame", panel.Transform);
        portraitBack.AddComponent<RectTransform>().Set(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(96, 96), new Vector2(0f, 0.5f));
        var back = portraitBack.AddComponent<Image>();
        back.Color = new Color(0.98f, 0.93f, 0.8f);
        back.Roundness = 1f;
        back.RaycastTarget = false;
        var portrait = world.CreateObject("AdvisorPortrait", portraitBack.Transform);
        portrait.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        var face = portrait.AddComponent<Image>();
        face.Sprite = AdvisorSprite;
        face.PreserveAspect = true;
        face.RaycastTarget = false;

        var nameRow = world.CreateObject("AdvisorName", panel.Transform);
        // The name starts at x 122, which is 14 units right of the portrait frame (12 + 96 = 108),
        // and spans y 8 to 34, where the dialog text begins.
        nameRow.AddComponent<RectTransform>().Set(new Vector2(0f, 0f), new Vector2(122, 8), new Vector2(300, 26), new Vector2(0f, 0f));
        var name = nameRow.AddComponent<TextLabel>();
        name.Text = "Mirella, the court sage";
        name.FontSize = 17f;
        name.Bold = true;
        name.Alignment = TextAlign.Left;
        name.Color = DialogEdge;

        var textRow = world.CreateObject("DialogText", panel.Transform);
        // Insets are left, top, right, bottom. In the 508 by 132 panel they leave 370 by 88 units,
        // and since automatic sizing is off below, a step's wrapped text has to fit that area at
        // size 19.
        textRow.AddComponent<RectTransform>().Stretch(122, 34, 16, 10);
        var text = textRow.AddComponent<TextLabel>();
        text.FontSize = 19f;
        text.Alignment = TextAlign.TopLeft;
        text.WordWrap = true;
        text.AutoSize = false;
        text.Color = Color.White;
        tutorial._magicianTMP = text;
        tutorial._magicianDialog = panel;
        panel.AddComponent<TutorialDialogPlacement>().tutorial = tutorial;

        // The players sit on a sibling of the panel, so switching the panel off does not switch
        // them off with it.
        var fx = world.CreateObject("DialogFeedbacks", canvas);
        tutorial.dialogInFeedBacks = fx.AddComponent<FeedbackPlayer>();
        tutorial.dialogInFeedBacks.Steps.Add(new FeedbackStep
        {
            Kind = FeedbackStepKind.Scale, Label = "pop in", Target = panel.Transform, Absolute = true,
            From = new Vector3(0.85f), To = Vector3.One, Duration = 0.25f, Ease = Ease.OutBack, UseIntensity = false,
        });
        tutorial.dialogOutFeedBacks = fx.AddComponent<FeedbackPlayer>();
        // Shrinking ends at a scale of 0.05 and leaves the panel there. Pop in has to set an
        // absolute start of 0.85 and end of 1, or the next dialog would stay tiny.
        tutorial.dialogOutFeedBacks.Steps.Add(new FeedbackStep
        {
            Kind = FeedbackStepKind.Scale, Label = "shrink", Target = panel.Transform, Absolute = true,
            From = Vector3.One, To = new Vector3(0.05f), Duration = 0.4f, Ease = Ease.InBack, UseIntensity = false,
        });
        panel.SetActive(false);
    }

    private static FingerAnimation Cursor(World world, Transform canvasTransform, Canvas canvas, string name, float size, float duration, float distance)
    {
        var o = world.CreateObject(name, canvasTransform);
        // Anchored at the canvas's top-left corner; the pivot is the sword's tip (the sprite's top-left).
        o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(size, size), Vector2.Zero);
        var image = o.AddComponent<Image>();
        image.Sprite = SwordSprite;
        image.PreserveAspect = true;
        // The cursor lies on the topmost canvas, so as a raycast target it would take the presses
        // meant for the button it points at.
        image.RaycastTarget = false;
        image.Roundness = 0f;
        var finger = o.AddComponent<FingerAnimation>();
        finger.parentCanvas = canvas;
        finger.duration = duration;
        finger.distance = distance;
        o.SetActive(false);
        return finger;
    }

    /// <summary>
    /// Returns the emitter as the handle, but the glow and frame hang under the same object, so
    /// activating that object shows all of them.
    /// </summary>
    private static ParticleEmitter Highlight(World world)
    {
        // A bright square that breathes, with a golden frame along the cell's edges: the cell glows.
        var o = world.CreateObject("squareHighlight", new Vector3(0f, 0.1f, 0f));
        var glow = new Material("fx/tutorialCell", new Color(1f, 0.95f, 0.55f, 1f)) { Unlit = true, Emission = 0.25f, Outline = false };
        var edge = new Material("fx/tutorialCellEdge", new Color(1f, 0.78f, 0.12f, 1f)) { Unlit = true, Emission = 0.6f, Outline = false };
        var parts = new List<ShapeRenderer>
        {
            Looks.Part(world, o.Transform, "Glow", ShapeKind.Cube, Vector3.Zero, new Vector3(1.7f, 0.02f, 1.7f), glow, Color.White),
        };
        // The two passes, -1 and +1, make the four edges. Each bar is centred at 0.86 and 0.14
        // wide, so it covers 0.79 to 0.93, overlaps the glow that ends at 0.85, and gives the
        // outer width of 1.86. Its top is at 0.025 against the glow's 0.01, which keeps the two
        // surfaces from coinciding.
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add(Looks.Part(world, o.Transform, "EdgeX", ShapeKind.Cube, new Vector3(0f, 0.01f, side * 0.86f), new Vector3(1.86f, 0.03f, 0.14f), edge, Color.White));
            parts.Add(Looks.Part(world, o.Transform, "EdgeZ", ShapeKind.Cube, new Vector3(side * 0.86f, 0.01f, 0f), new Vector3(0.14f, 0.03f, 1.86f), edge, Color.White));
        }
        o.AddComponent<CellHighlightPulse>().parts = [.. parts];
        var sparkles = o.AddComponent<ParticleEmitter>();
        sparkles.StartColor = new Color(1f, 0.9f, 0.45f, 0.9f);
        sparkles.EmissionRate = 10f;
        sparkles.StartSpeed = 0.7f;
        sparkles.Gravity = 0.6f;
        sparkles.Lifetime = 1.1f;
        sparkles.StartSize = 0.09f;
        sparkles.Spread = 0.9f;
        // The object starts inactive, so the sparkles begin when the highlight is switched on.
        sparkles.PlayOnEnable = true;
        o.SetActive(false);
        return sparkles;
    }

    /// <summary>A lock overlay over the named button: a shaded sibling drawn over it (with a padlock) that catches presses while shown.</summary>
    private static TutorialLock? Lock(World world, string buttonName)
    {
        // The reason for a failed lookup is discarded here because Build logs the miss with the
        // lock's name.
        var button = new ButtonDirectory().Find(world, buttonName, out _);
        var rect = button?.GetComponent<RectTransform>();
        if (button is null || rect is null) return null;
        var parent = button.Transform.Parent;
        var o = world.CreateObject(button.Name + "Lock", parent);
        var rt = o.AddComponent<RectTransform>();
        // Under the same parent, copying all five values makes the overlay cover the button
        // exactly, stretched anchors included. They are copied once, at build time.
        rt.AnchorMin = rect.AnchorMin;
        rt.AnchorMax = rect.AnchorMax;
        rt.Pivot = rect.Pivot;
        rt.AnchoredPosition = rect.AnchoredPosition;
        rt.SizeDelta = rect.SizeDelta;
        // Placed directly after the button: for a button at index 2 the lock goes to 3, above the
        // button but still below the siblings that follow it.
        if (parent is not null) o.Transform.SetSiblingIndex(button.Transform.SiblingIndex + 1);
        var shade = o.AddComponent<Image>();
        shade.Color = LockShade;
        shade.Roundness = button.GetComponent<Image>()?.Roundness ?? 0.2f;
        shade.RaycastTarget = true;
        var icon = world.CreateObject("LockIcon", o.Transform);
        icon.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var padlock = icon.AddComponent<Image>();
        padlock.Sprite = LockSprite;
        padlock.PreserveAspect = true;
        // Presses on the padlock fall through to the shade behind it, which is the part that
        // catches them.
        padlock.RaycastTarget = false;
        var lk = o.AddComponent<TutorialLock>();
        lk._button = button;
        o.SetActive(false);
        return lk;
    }
}
