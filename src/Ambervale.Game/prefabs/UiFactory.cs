using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// Screen-space UI pieces the HUD, window and service builders share: anchored rectangles,
/// icons, labels, buttons, and the framed windows with their titles and close buttons. Object names are the ones the
/// driver and the layouts look up, so callers pass them in unchanged.
/// </summary>
internal static class UiFactory
{
    /// <summary>A screen canvas scaled from a reference size, its rectangle filling the screen.</summary>
    public static Canvas ScreenCanvas(World world, string name, float referenceWidth, float referenceHeight, int sortOrder)
    {
        var o = world.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceWidth = referenceWidth;
        canvas.ReferenceHeight = referenceHeight;
        canvas.SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    /// <summary>A rectangle at <paramref name="anchor"/>, with an image that lets presses through when a colour is given.</summary>
    public static RectTransform Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color, Vector2? pivot = null)
    {
        var o = world.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>().Set(anchor, position, size, pivot);
        if (color is { } c)
        {
            var image = o.AddComponent<Image>();
            image.Color = c;
            image.RaycastTarget = false;
        }
        return rt;
    }

    /// <summary>A square-cornered rectangle over the whole parent whose image takes every press on it.</summary>
    public static Image Shade(World world, string name, Transform parent, Color color)
    {
        var rt = Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        rt.Stretch();
        var image = rt.Object.GetComponent<Image>()!;
        image.Roundness = 0f;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A sprite kept to its aspect that lets presses through.</summary>
    public static Image Icon(World world, Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Rect(world, name, parent, anchor, position, size, null, pivot);
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A centred label in its own rectangle, pivoted on its bottom centre unless told otherwise.</summary>
    public static TextLabel Label(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Vector2? pivot = null)
    {
        var rt = Rect(world, name, parent, anchor, position, size, null, pivot ?? new Vector2(0.5f, 0));
        var label = rt.Object.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Alignment = TextAlign.Center;
        return label;
    }

    /// <summary>A label that fills its parent.</summary>
    public static TextLabel FillLabel(World world, Transform parent, string name, float fontSize, TextAlign align)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var label = o.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Alignment = align;
        return label;
    }

    /// <summary>A rectangle whose image takes the presses on it, and a button on that image.</summary>
    public static Button ImageButton(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float roundness, Vector2? pivot = null)
    {
        var rt = Rect(world, name, parent, anchor, position, size, color, pivot);
        var image = rt.Object.GetComponent<Image>()!;
        image.Roundness = roundness;
        image.RaycastTarget = true;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A button at the bottom of a window, <paramref name="position"/> from its bottom centre.</summary>
    public static Button WindowButton(World world, Transform parent, string name, Vector2 position, Vector2 size, string text, Color color, float fontSize = 28) =>
        CaptionButton(world, parent, name, new Vector2(0.5f, 1), position, size, text, color, fontSize, 0.4f);

    /// <summary>A button in a window's body, its top centre <paramref name="position"/> from the window's top centre.</summary>
    public static Button BodyButton(World world, Transform parent, string name, Vector2 position, Vector2 size, string text, Color color, float fontSize) =>
        CaptionButton(world, parent, name, new Vector2(0.5f, 0), position, size, text, color, fontSize, 0.35f);

    private static Button CaptionButton(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color,
        float fontSize, float roundness)
    {
        var button = ImageButton(world, name, parent, anchor, position, size, color, roundness, anchor);
        var label = button.Object.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        return button;
    }

    // ------------------------------------------------------------------ windows

    /// <summary>
    /// A centred window with its frame (<see cref="UiColours.Window"/> edged in <see cref="UiColours.WindowEdge"/>);
    /// its own image takes the presses on it. A large UI scale leaves fewer units on the screen: the
    /// window then shrinks to stay whole.
    /// </summary>
    public static RectTransform WindowPanel(World world, Transform root, string name, Vector2 size)
    {
        var panel = Rect(world, name, root, new Vector2(0.5f, 0.5f), Vector2.Zero, size, UiColours.Window, new Vector2(0.5f, 0.5f));
        panel.ShrinkToFit = true;
        panel.FitMargin = 6f;
        var image = panel.Object.GetComponent<Image>()!;
        image.Roundness = 0.06f;
        image.RaycastTarget = true;
        image.OutlineWidth = 4f;
        image.OutlineColor = UiColours.WindowEdge;
        return panel;
    }

    /// <summary>A window's bold title at the top centre of its panel.</summary>
    public static TextLabel WindowTitle(World world, Transform panel, string name, Vector2 size, float fontSize, string? text = null)
    {
        var title = Label(world, panel, name, new Vector2(0.5f, 0), new Vector2(0, 16), size, fontSize);
        if (text is not null) title.Text = text;
        title.Bold = true;
        return title;
    }

    /// <summary>The round "X" in a window's top right corner, in <paramref name="color"/>; a click calls <paramref name="close"/>.</summary>
    public static Button CloseButton(World world, Transform panel, string name, Action close, Color color)
    {
        var button = ImageButton(world, name, panel, new Vector2(1, 0), new Vector2(-12, 12), new Vector2(50, 50), color, 0.5f, new Vector2(1, 0));
        var image = button.TargetGraphic!;
        image.OutlineWidth = 2f;
        image.OutlineColor = new Color(0.3f, 0.08f, 0.06f);
        button.OnClick.AddListener(close);
        var label = button.Object.AddComponent<TextLabel>();
        label.Text = "X";
        label.FontSize = 28;
        label.Bold = true;
        return button;
    }
}
