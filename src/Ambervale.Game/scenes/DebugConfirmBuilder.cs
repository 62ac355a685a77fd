/*
 * Assembles a modal question panel and wires it to a DebugConfirm component, which receives the
 * clicks and holds the panel and the question label. The component sits on the canvas while the
 * visible parts hang from a child root, so hiding the root leaves the component's own object
 * active. Build returns with the root hidden.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>The development tools' question panel: a shade over everything, the question, Yes and No.</summary>
public static class DebugConfirmBuilder
{
    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.12f, 0.08f, 0.05f, 1f);
    private static readonly Color Danger = new(0.75f, 0.18f, 0.14f);
    private static readonly Color Safe = new(0.3f, 0.32f, 0.38f);

    public static DebugConfirm Build(World world)
    {
        var canvas = UiFactory.ScreenCanvas(world, "DebugConfirmCanvas", HudBuilder.ReferenceWidth, HudBuilder.ReferenceHeight, 90);
        var confirm = canvas.Object.AddComponent<DebugConfirm>();

        var root = world.CreateObject("debugConfirmPanel", canvas.Object.Transform);
        root.AddComponent<RectTransform>().Stretch();
        UiFactory.Shade(world, "DebugConfirmShade", root.Transform, Shade);

        var box = UiFactory.Rect(world, "DebugConfirmBox", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 260), Panel, new Vector2(0.5f, 0.5f));
        // The box must carry an Image, or these two lines throw. As a raycast target it takes
        // clicks that land between the buttons.
        box.Object.GetComponent<Image>()!.RaycastTarget = true;
        box.Object.GetComponent<Image>()!.Roundness = 0.2f;

        var text = UiFactory.Rect(world, "DebugConfirmText", box.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, null);
        // The buttons reach 70 + 32 = 102 units from the edge they are anchored to, so an inset of
        // 110 keeps the question clear of them.
        text.Stretch(24, 24, 24, 110);
        var question = UiFactory.FillLabel(world, text.Transform, "questionTMP", 26, TextAlign.Center);

        Answer(world, box.Transform, "confirmYesButton", "Yes", new Vector2(-100, -70), Danger, confirm.Yes);
        Answer(world, box.Transform, "confirmNoButton", "No", new Vector2(100, -70), Safe, confirm.No);

        confirm.panel = root;
        confirm.questionTMP = question;
        root.SetActive(false);
        return confirm;
    }

    /// <summary>
    /// Creates one answer button around the given centre. At -100 and 100 with a width of 170, the
    /// two buttons leave a gap of 30 between them.
    /// </summary>
    private static void Answer(World world, Transform parent, string name, string text, Vector2 centre, Color color, Action click)
    {
        var button = UiFactory.ImageButton(world, name, parent, new Vector2(0.5f, 1f), centre, new Vector2(170, 64), color, 0.4f, new Vector2(0.5f, 0.5f));
        button.OnClick.AddListener(click);
        var label = UiFactory.FillLabel(world, button.Transform, name + "Label", 28, TextAlign.Center);
        label.Bold = true;
        label.Text = text;
    }
}
