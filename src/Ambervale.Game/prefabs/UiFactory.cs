using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// Screen-space UI pieces the HUD, window and service builders share: anchored rectangles,
/// icons, labels and the wide buttons at the bottom of windows. Object names are the ones the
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

    /// <summary>A button at the bottom of a window, <paramref name="position"/> from its bottom centre.</summary>
    public static Button WindowButton(World world, Transform parent, string name, Vector2 position, Vector2 size, string text, Color color, float fontSize = 28)
    {
        var rt = Rect(world, name, parent, new Vector2(0.5f, 1), position, size, color, new Vector2(0.5f, 1));
        var image = rt.Object.GetComponent<Image>()!;
        image.RaycastTarget = true;
        image.Roundness = 0.4f;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = rt.Object.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        return button;
    }
}
