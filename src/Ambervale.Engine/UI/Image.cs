using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>A UI picture: a sprite (or a solid panel when none) tinted with a colour, optionally filled partially.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 share shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 starts at the top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Corner roundness of a solid panel, 0..1 of the shorter side.</summary>
    public float Roundness { get; set; } = 0.2f;

    /// <summary>An outline of a solid panel (0 = none), in UI units.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
}
