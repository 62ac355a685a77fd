using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Core;

/// <summary>How a world is made: its seeds, its wall clock and its screen.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the rules' random source; null seeds it from the wall clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Seed of the cosmetic random source (particles, shakes); independent of the rules.</summary>
    public int CosmeticSeed { get; init; } = 12345;

    public IWallClock? WallClock { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>Work a subsystem does once per frame, after routines and tweens (timers, services).</summary>
public interface IFrameTicker
{
    void Tick(World world);
}
