using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Core;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;

namespace Ambervale.Driver;

/// <summary>
/// The tutorial as the scripted driver's state reports it, so a script can follow the pointer: the
/// current step's kind, whether its cursor shows, and its target as a player would act on it, a board
/// cell ({"cell": [x, y]}) or a button by the name "press" takes ({"button": "NAME"}); for a pick-up
/// step also where the next step wants the hero ("dropTo").
/// </summary>
public static class TutorialDriverState
{
    public static void Describe(FirstTutorial t, JsonObject o)
    {
        var p = t.CurrentPattern;
        if (p is null) return;
        o["kind"] = p.MatchStep.ToString();
        o["stepName"] = p.StepName;
        o["onUI"] = p.OnUI;
        o["cursorShown"] = AnyCursorShown(t);
        o["dialog"] = SceneObject.Exists(t._magicianDialog) && t._magicianDialog!.ActiveInHierarchy ? t._magicianTMP?.Text ?? "" : null;
        var target = Target(t, p);
        if (target is not null) o["target"] = Node(t.World, target);
        if (p.MatchStep == EnumKeeper.TutorialSteps.Drag && t.currentPattern + 1 < t.TutorialPatterns.Length &&
            t.TutorialPatterns[t.currentPattern + 1].Target is { } next && next.Object.IsAlive)
            o["dropTo"] = Node(t.World, next);
    }

    /// <summary>The transform the current step points at: the cursor's target while it shows, else the step's own.</summary>
    public static Transform? Target(FirstTutorial t, TutorialPattern p)
    {
        var cursor = t.currentSwordCursor;
        if (cursor is not null && cursor.Object.ActiveInHierarchy && cursor.fingerTarget is { } shown && shown.Object.IsAlive) return shown;
        return p.Target is { } own && own.Object.IsAlive ? own : null;
    }

    /// <summary>{"button": key} for a UI element inside a button, else {"cell": [x, y]} of its world position.</summary>
    public static JsonObject Node(World world, Transform target)
    {
        var button = ButtonOf(target);
        if (button is not null)
        {
            foreach (var e in new ButtonDirectory().Collect(world))
                if (e.Button == button) return new JsonObject { ["button"] = e.Key };
        }
        if (target.Object.GetComponent<RectTransform>() is not null)
            return new JsonObject { ["ui"] = target.Object.Name };
        var c = EntityGrid.CellOf(target.Position);
        return new JsonObject { ["cell"] = new JsonArray(c.X, c.Y) };
    }

    private static Button? ButtonOf(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (x.Object.GetComponent<RectTransform>() is null) return null;
            if (x.Object.GetComponent<Button>() is { } b) return b;
        }
        return null;
    }

    private static bool AnyCursorShown(FirstTutorial t)
    {
        foreach (var c in t._tutorialSwordCursor)
            if (c is not null && c.Object.ActiveInHierarchy) return true;
        return false;
    }
}
