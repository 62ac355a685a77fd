using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// Keeps the advisor's dialog clear of what the sword points at: while the shown cursor is in the
/// lower part of the screen (the hero button, the forge, the first rows of the board) the dialog sits
/// at the top, under the kingdom's name; otherwise above the hero button.
/// </summary>
public sealed class TutorialDialogPlacement : Component
{
    public FirstTutorial? tutorial;

    /// <summary>The share of the canvas height below which (in screen terms) the cursor counts as low.</summary>
    public float split = 0.55f;

    /// <summary>Top edge of the dialog in its upper place, from the top of the canvas.</summary>
    public float topMargin = 124f;

    /// <summary>Bottom edge of the dialog in its lower place, from the bottom of the canvas.</summary>
    public float bottomMargin = 160f;

    private RectTransform? _rect;
    private int _side = -1; // 0 bottom, 1 top

    public bool AtTop => _side == 1;

    protected override void OnFrame()
    {
        var t = tutorial;
        var cursor = t?.currentSwordCursor;
        if (cursor is null || !cursor.Object.ActiveInHierarchy) return;
        _rect ??= GetComponent<RectTransform>();
        var canvas = cursor.parentCanvas;
        if (_rect is null || canvas is null) return;
        float height = canvas.World.Screen.Height / MathF.Max(1e-4f, canvas.ScaleFactor);
        int side = cursor.CanvasPoint.Y > height * split ? 1 : 0;
        if (side == _side) return;
        _side = side;
        if (side == 1) _rect.Set(new Vector2(0.5f, 0f), new Vector2(0f, topMargin), _rect.SizeDelta, new Vector2(0.5f, 0f));
        else _rect.Set(new Vector2(0.5f, 1f), new Vector2(0f, -bottomMargin), _rect.SizeDelta, new Vector2(0.5f, 1f));
    }
}
