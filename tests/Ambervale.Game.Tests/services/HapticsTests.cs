/*
 * Checks how VibrationController turns a key into a preset and plays it through the haptics
 * service. Most tests use Make, which installs a recording service and fills the preset list, then
 * compare the recorded calls and the log lines. The last test keeps the world's own service and
 * watches the main camera, which HapticCameraShake moves while an effect plays.
 */
using System.Numerics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Services;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

public class HapticsTests
{
    /// <summary>
    /// The order of the presets matters: the first one is what an unknown key falls back to.
    /// </summary>
    private static (VibrationController Controller, RecordingHaptics Haptics) Make(ServicesWorld w, params VibrationPreset[] presets)
    {
        var haptics = new RecordingHaptics();
        w.World.SetService<IHapticsService>(haptics);
        var c = w.World.CreateObject("VibrationController").AddComponent<VibrationController>();
        c.pressets.AddRange(presets);
        return (c, haptics);
    }

    private static readonly VibrationPreset Tap = new() { key = "cell_available", type = HapticKind.Selection };
    private static readonly VibrationPreset Upgrade = new()
    {
        key = "building_upgrade", type = HapticKind.MediumImpact, delayMode = VibrationDelayMode.Continous,
        duration = 0.2f, intensity = 0.6f, sharpness = 0.5f,
    };

    /// <summary>
    /// The second column is the recorded call. In the building_upgrade row, 0.6 and the final 0.2
    /// are that preset's intensity and duration.
    /// </summary>
    [Theory]
    [InlineData("cell_available", "once 0.2 0.02", "Selection vibration runned and completed!")]
    [InlineData("building_upgrade", "continuous 0.6 24 0.2", "MediumImpact vibration runned and completed!")]
    [InlineData("no_such_key", "once 0.2 0.02", "Selection vibration runned and completed!")] // the first preset
    [InlineData("Cell_Available", "once 0.2 0.02", "Selection vibration runned and completed!")] // case counts: not found
    public void A_key_plays_its_preset_or_the_first_one(string key, string played, string line)
    {
        using var w = new ServicesWorld();
        var (c, haptics) = Make(w, Tap, Upgrade);

        c.PlayVibration(key);

        Assert.Equal([played], haptics.Played);
        Assert.Equal(1, w.Lines(line));
        // The fallback to the first preset happens in the lookup itself, so other callers of it
        // get the same result.
        Assert.Equal(key == "building_upgrade" ? Upgrade : Tap, c.FindVibrationPressetByKey(key));
    }

    [Fact]
    public void Switched_off_nothing_plays_and_nothing_is_logged()
    {
        using var w = new ServicesWorld();
        var (c, haptics) = Make(w, Tap);
        c.ChangeVibrationState(false);
        // Drops anything recorded during the switch, so that the assertion concerns PlayVibration
        // alone.
        haptics.Played.Clear();

        c.PlayVibration("cell_available");

        Assert.Empty(haptics.Played);
        // The search is case-sensitive and matches the "vibration runned and completed!" lines.
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.Contains("vibration"));
    }

    [Fact]
    public void An_empty_preset_list_does_nothing()
    {
        using var w = new ServicesWorld();
        var (c, haptics) = Make(w);

        c.PlayVibration("cell_available");

        Assert.Null(c.FindVibrationPressetByKey("cell_available"));
        Assert.Empty(haptics.Played);
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.Contains("vibration"));
    }

    [Fact]
    public void A_device_without_haptics_logs_the_not_supported_line_even_when_switched_off()
    {
        using var w = new ServicesWorld();
        var (c, haptics) = Make(w, Tap);
        // With both conditions set, the logged line shows that platform support is checked before
        // the player's switch.
        haptics.IsSupported = false;
        c.vibrationEnabled = false;

        c.PlayVibration("cell_available");

        Assert.Equal(1, w.Lines("Haptic is not supported on this platform!"));
        Assert.Empty(haptics.Played);
    }

    [Fact]
    public void The_desktop_shake_moves_the_camera_and_puts_it_back()
    {
        using var w = new ServicesWorld();
        var camera = w.World.CreateObject("Main Camera", new Vector3(0, 10, -6)).AddComponent<Camera>();
        camera.IsMain = true;
        var c = w.World.CreateObject("VibrationController").AddComponent<VibrationController>();
        c.pressets.Add(Upgrade);
        w.World.CreateObject("Shake").AddComponent<HapticCameraShake>();
        w.Step();

        c.PlayVibration("building_upgrade");
        float moved = 0f;
        // The largest offset over six frames is kept, because a shake may pass close to the rest
        // position in a single frame.
        for (int i = 0; i < 6; i++)
        {
            w.Step();
            moved = MathF.Max(moved, Vector3.Distance(camera.Transform.Position, new Vector3(0, 10, -6)));
        }
        Assert.True(moved > 0.01f, "the camera never moved");

        w.Step(30); // well past the 0.2 s effect
        // The comparison is exact, so the camera must return to its starting position without any
        // leftover drift.
        Assert.Equal(new Vector3(0, 10, -6), camera.Transform.Position);
    }
}
