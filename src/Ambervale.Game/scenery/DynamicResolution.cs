using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Keeps the frame rate up on weak machines: fixes the render resolution at start, then every half
/// second lowers it by 5 % while frames take longer than 1/40 s and raises it again while they
/// take less than 1/55 s. The scale goes to the screen's render scale, so the 3D scene is really
/// drawn with fewer or more pixels.
/// </summary>
public sealed class DynamicResolution : Component
{
    public Vector2 MainRes;
    public float CurScale = 1f;
    public float MinScale = 0.5f;
    public float ScaleStep = 0.05f;
    public int MinFPS = 40;
    public int MaxFPS = 55;
    public float MinFPSS;
    public float MaxFPSS;

    /// <summary>Seconds after start before the first adjustment.</summary>
    public float Delay;

    /// <summary>Game time of the next check.</summary>
    public float DelayTime;

    public const int StartWidth = 539;
    public const int StartHeight = 1169;

    /// <summary>The render size the current scale asks for (each side truncated to whole pixels).</summary>
    public Vector2Int AppliedResolution => new((int)(CurScale * MainRes.X), (int)(CurScale * MainRes.Y));

    protected override void OnCreated()
    {
        var app = World.Application;
        var screen = World.Screen;
        app.VSyncCount = 0;
        app.TargetFrameRate = 60;
        screen.SetResolution(StartWidth, StartHeight, true);

        MainRes = new Vector2(screen.ResolutionWidth, screen.ResolutionHeight);
        DelayTime = Delay;
        MinFPSS = 1f / MinFPS;
        MaxFPSS = 1f / MaxFPS;

        World.Scenes.DontDestroyOnLoad(Object);
    }

    protected override void OnFrame()
    {
        var clock = World.Clock;
        if (!(clock.Time > DelayTime)) return;

        float frameTime = clock.UnscaledDeltaTime;
        if (frameTime > MinFPSS)
        {
            if (CurScale > MinScale)
            {
                CurScale -= ScaleStep;
                Apply();
            }
        }
        else if (CurScale < 1f && frameTime < MaxFPSS)
        {
            CurScale += ScaleStep;
            Apply();
        }
        DelayTime = clock.Time + 0.5f;
    }

    private void Apply()
    {
        // The screen keeps the base size; the renderer draws the scene at base size × render scale.
        World.Screen.SetResolution((int)MainRes.X, (int)MainRes.Y, true);
        World.Screen.RenderScale = CurScale;
    }
}
