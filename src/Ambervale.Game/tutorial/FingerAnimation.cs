using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// The tutorial's sword cursor. It glides to its target (0.5 s, game time) and bobs back and forth
/// along one axis (each leg <see cref="duration"/> seconds, real time, so it keeps moving whatever the
/// time scale) until it is hidden; each new bob cycle re-reads the target, so a moved target is
/// picked up once per cycle.
///
/// The cursor is drawn on the tutorial's top canvas, above everything. Its position
/// (<see cref="Position"/>) lives in the target's space: world units for a board target, and for a
/// UI target the units of the cursor's canvas with x to the right and y up (a button's centre at
/// (x, −y) of its top-left based canvas point). Every frame the position is mapped onto the canvas,
/// through the main camera for a board target, so the cursor stays on its cell while the camera moves.
/// The image's pivot is the sword's tip.
/// </summary>
public sealed class FingerAnimation : Component
{
    public enum Direction { X = 0, Y = 1, Z = 2 }

    /// <summary>Seconds of the glide to a new rest position (game time).</summary>
    public const float GlideSeconds = 0.5f;

    /// <summary>Bob while true.</summary>
    public bool animate = true;

    /// <summary>The object pointed at.</summary>
    public Transform? fingerTarget;

    /// <summary>Bob amplitude along the axis (world units for a board target, canvas units for a UI target).</summary>
    public float distance = 0.5f;

    /// <summary>Seconds of one leg of the bob.</summary>
    public float duration = 0.45f;

    public Direction direction = Direction.Y;

    /// <summary>Where the cursor rests relative to the target.</summary>
    public Vector3 offset;

    /// <summary>A bob cycle is in progress.</summary>
    public bool animationStarted;

    /// <summary>Axis coordinate where a cycle starts and ends.</summary>
    public float beginValue;

    /// <summary>Axis coordinate at the far end of a cycle.</summary>
    public float endValue;

    /// <summary>The canvas the cursor is drawn on; its parent canvas when unset.</summary>
    public Canvas? parentCanvas;

    /// <summary>The cursor's position in its target's space (what the glide and the bob move).</summary>
    public Vector3 Position;

    /// <summary>True while <see cref="Position"/> is in UI space (the target is a UI element).</summary>
    public bool InUiSpace { get; private set; }

    // The glide (game time) and the bob legs (real time), stepped here without allocating.
    private bool _gliding;
    private float _glideTime;
    private Vector3 _glideFrom, _glideTo;
    private int _leg; // 0 none, 1 out, 2 back
    private float _legTime, _legFrom, _legTo;
    private bool _placed;
    private RectTransform? _rect;

    /// <summary>Completed bob cycles (for tests and scripted checks).</summary>
    public int Cycles { get; private set; }

    protected override void OnStarted() => RecalculateValues();

    protected override void OnFrame()
    {
        if (animate) AnimateFinger();
        var clock = World.Clock;
        Step(clock.DeltaTime, clock.UnscaledDeltaTime);
        Present();
    }

    // Hidden, the cursor's motion would finish on its own while nobody sees it: end it here, so the
    // next showing starts a fresh cycle from the new target.
    protected override void OnDisabled()
    {
        _gliding = false;
        _leg = 0;
        animationStarted = false;
    }

    /// <summary>Recomputes the bob range from the current target and glides the cursor to its rest position.</summary>
    public void RecalculateValues()
    {
        if (fingerTarget is null || !fingerTarget.Object.IsAlive) return;
        bool ui = fingerTarget.Object.GetComponent<RectTransform>() is not null;
        var t = TargetPosition(fingerTarget);
        switch (direction)
        {
            case Direction.X: beginValue = t.X + offset.X; endValue = beginValue + distance; break;
            case Direction.Y: beginValue = offset.Y; endValue = beginValue + distance; break;
            case Direction.Z: beginValue = t.Z + offset.Z; endValue = beginValue + distance; break;
        }
        var rest = t + offset;
        if (!_placed || ui != InUiSpace)
        {
            // The first placement, or a change between board and UI space: nothing to glide from.
            Position = rest;
            InUiSpace = ui;
            _placed = true;
        }
        _glideFrom = Position;
        _glideTo = rest;
        _glideTime = 0f;
        _gliding = true;
    }

    /// <summary>Starts a bob cycle when none is running.</summary>
    public void AnimateFinger()
    {
        if (animationStarted) return;
        animationStarted = true;
        RecalculateValues();
        _leg = 1;
        _legTime = 0f;
        _legFrom = Axis(Position);
        _legTo = endValue;
    }

    private void Step(float dt, float realDt)
    {
        if (_gliding)
        {
            _glideTime += dt;
            float k = _glideTime >= GlideSeconds ? 1f : _glideTime / GlideSeconds;
            Position = Vector3.Lerp(_glideFrom, _glideTo, Easing.Evaluate(Easing.Default, k));
            if (k >= 1f) _gliding = false;
        }
        if (_leg == 0) return;
        _legTime += realDt;
        while (_leg != 0)
        {
            if (duration > 0f && _legTime < duration)
            {
                SetAxis(_legFrom + (_legTo - _legFrom) * Easing.Evaluate(Easing.Default, _legTime / duration));
                return;
            }
            SetAxis(_legTo);
            float left = duration > 0f ? _legTime - duration : 0f;
            if (_leg == 1)
            {
                // Out leg done: back to the start of the cycle over the same time.
                _leg = 2;
                _legTime = left;
                _legFrom = _legTo;
                _legTo = beginValue;
            }
            else
            {
                // Cycle done; the next frame starts a new one (re-reading the target).
                _leg = 0;
                animationStarted = false;
                Cycles++;
            }
        }
    }

    private float Axis(Vector3 v) => direction switch
    {
        Direction.X => v.X,
        Direction.Y => v.Y,
        Direction.Z => v.Z,
        _ => 0f,
    };

    private void SetAxis(float value)
    {
        switch (direction)
        {
            case Direction.X: Position.X = value; break;
            case Direction.Y: Position.Y = value; break;
            case Direction.Z: Position.Z = value; break;
        }
    }

    /// <summary>The target's position in the space the cursor uses for it: world units, or canvas units (y up) for a UI element.</summary>
    public Vector3 TargetPosition(Transform target)
    {
        var rect = target.Object.GetComponent<RectTransform>();
        if (rect is null) return target.Position;
        var r = rect.ScreenRect;
        float k = CanvasScale();
        return new Vector3((r.X + r.Width * 0.5f) / k, -(r.Y + r.Height * 0.5f) / k, 0f);
    }

    /// <summary>
    /// The point on <paramref name="canvas"/> over a world position, in the canvas's units with y up
    /// (as <see cref="Position"/> is for UI targets): the position projected with the main camera,
    /// then divided by the canvas's scale.
    /// </summary>
    public static Vector3 worldToUISpace(Canvas? canvas, Vector3 worldPos)
    {
        var world = canvas?.World ?? World.Current;
        var cam = world?.MainCamera;
        if (cam is null) return Vector3.Zero;
        var p = cam.WorldToScreenPoint(worldPos);
        float k = canvas is null ? 1f : MathF.Max(1e-4f, canvas.ScaleFactor);
        return new Vector3(p.X / k, -p.Y / k, 0f);
    }

    /// <summary>Where the sword's tip is drawn, in the cursor canvas's units from its top-left corner (y down).</summary>
    public Vector2 CanvasPoint
    {
        get
        {
            var p = InUiSpace ? Position : worldToUISpace(Canvas(), Position);
            return new Vector2(p.X, -p.Y);
        }
    }

    private Canvas? Canvas() => parentCanvas ??= Object.GetComponentInParent<Canvas>();

    private float CanvasScale()
    {
        var c = Canvas();
        return c is null ? 1f : MathF.Max(1e-4f, c.ScaleFactor);
    }

    private void Present()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect is null || !_placed) return;
        _rect.AnchoredPosition = CanvasPoint;
    }
}
