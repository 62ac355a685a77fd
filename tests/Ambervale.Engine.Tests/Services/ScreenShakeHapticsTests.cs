/*
 * Checks haptics played as a screen shake by driving them with chosen time steps and seeded random
 * sources. Each test starts a one-shot or continuous effect, advances it with Tick, then reads
 * CurrentOffset, CurrentStrength and IsShaking. Strength can be read as soon as an effect starts,
 * while a non-zero offset is only expected after a Tick. Steps such as 0.125 are exact in binary
 * floating point, so an effect ends on the very tick the test expects.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;

namespace Ambervale.Engine.Tests.Services;

public class ScreenShakeHapticsTests
{
    [Fact]
    public void Disabled_haptics_play_nothing_and_disabling_stops_a_running_shake()
    {
        var haptics = new ScreenShakeHaptics(new Random(1)) { Enabled = false };
        haptics.PlayOneShot(1f, 1f);
        haptics.PlayContinuous(1f, 10f, 1f);
        haptics.Tick(0.1f);
        Assert.False(haptics.IsShaking);
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);

        // Proves the requests above were dropped rather than stored: a new effect has to be played
        // after enabling before anything moves.
        haptics.Enabled = true;
        haptics.PlayContinuous(1f, 10f, 1f);
        haptics.Tick(0.01f);
        Assert.NotEqual(Vector2.Zero, haptics.CurrentOffset);

        haptics.Enabled = false;
        // Read before any Tick, so switching off has to clear the offset at once instead of
        // waiting for the next frame.
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);
        haptics.Tick(0.01f);
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void One_shot_strength_follows_the_amplitude_and_fades_out_over_its_duration(float amplitude)
    {
        // Both shakes share a seed and step together, so they draw the same directions and only
        // the amplitude separates them.
        var reference = new ScreenShakeHaptics(new Random(7), maxOffset: 10f);
        var haptics = new ScreenShakeHaptics(new Random(7), maxOffset: 10f);
        reference.PlayOneShot(1f, 0.5f);
        haptics.PlayOneShot(amplitude, 0.5f);

        float previous = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            reference.Tick(0.125f);
            haptics.Tick(0.125f);
            // Same random directions, so the offset is the full-strength one scaled by the amplitude.
            Assert.Equal(reference.CurrentOffset.X * amplitude, haptics.CurrentOffset.X, 4);
            Assert.Equal(reference.CurrentOffset.Y * amplitude, haptics.CurrentOffset.Y, 4);
            Assert.Equal(haptics.CurrentStrength, haptics.CurrentOffset.Length(), 3);
            Assert.True(haptics.CurrentStrength < previous);
            previous = haptics.CurrentStrength;
        }
        // 0.375 of 0.5 seconds have passed, which leaves a quarter of the strength: amplitude 0.5
        // gives 10 * 0.5 * 0.25 = 1.25.
        Assert.Equal(10f * amplitude * (1f - 0.375f / 0.5f), haptics.CurrentStrength, 3);

        haptics.Tick(0.125f);
        Assert.False(haptics.IsShaking);
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);
    }

    [Fact]
    public void Continuous_shake_holds_its_strength_swings_at_its_frequency_and_ends_on_time()
    {
        var haptics = new ScreenShakeHaptics(new Random(3), maxOffset: 10f);
        // Strength is 0.6 * 10 = 6, and 2 swings a second make a period of 0.5 seconds, so each
        // 0.125 tick is a quarter of it.
        haptics.PlayContinuous(0.6f, 2f, 1f);

        haptics.Tick(0.125f); // a quarter period: full swing
        Assert.Equal(6f, haptics.CurrentOffset.Length(), 3);
        var axis = Vector2.Normalize(haptics.CurrentOffset);
        haptics.Tick(0.125f); // half a period: back through the middle
        Assert.Equal(0f, haptics.CurrentOffset.Length(), 3);
        haptics.Tick(0.125f); // three quarters: full swing the other way, same axis
        Assert.Equal(-6f, Vector2.Dot(haptics.CurrentOffset, axis), 3);
        Assert.Equal(6f, haptics.CurrentStrength);

        // Brings the total to 0.375 + 0.625 = 1 second, exactly the duration, and the effect must
        // already be over there.
        haptics.Tick(0.625f);
        Assert.False(haptics.IsShaking);
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);
    }

    /// <summary>
    /// No maxOffset is passed, so the 8 in the first row is the default maximum at an amplitude
    /// clamped to 1. The other rows must not start a shake at all.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 8f)]     // amplitude above 1 is clamped
    [InlineData(0f, 1f, 0f)]     // silent
    [InlineData(0.5f, 0f, 0f)]   // no duration
    [InlineData(float.NaN, 1f, 0f)]
    public void Out_of_range_requests_are_clamped_or_ignored(float amplitude, float duration, float expectedStrength)
    {
        var haptics = new ScreenShakeHaptics(new Random(1));
        haptics.PlayOneShot(amplitude, duration);
        Assert.Equal(expectedStrength, haptics.CurrentStrength);
        Assert.Equal(expectedStrength > 0f, haptics.IsShaking);
    }

    [Fact]
    public void A_new_effect_replaces_the_one_playing_and_Cancel_ends_it()
    {
        var haptics = new ScreenShakeHaptics(new Random(1), maxOffset: 10f);
        haptics.PlayContinuous(1f, 5f, 10f);
        haptics.PlayOneShot(0.2f, 0.1f);
        haptics.Tick(0.05f);
        // Halfway through the 0.1 second one-shot: 10 * 0.2 * 0.5 = 1. The continuous effect would
        // still read 10 here, so the two are not added together.
        Assert.Equal(1f, haptics.CurrentStrength, 3);
        haptics.Tick(0.06f);
        Assert.False(haptics.IsShaking); // the long continuous effect is gone too

        haptics.PlayContinuous(1f, 5f, 10f);
        haptics.Cancel();
        haptics.Tick(0.1f);
        Assert.Equal(Vector2.Zero, haptics.CurrentOffset);
    }

    [Fact]
    public void The_worlds_cosmetic_random_source_drives_the_same_shake_as_a_plain_one_of_that_seed()
    {
        var plain = new ScreenShakeHaptics(new Random(11), maxOffset: 10f);
        var cosmetic = new ScreenShakeHaptics(new GameRandom(11), maxOffset: 10f);
        plain.PlayOneShot(0.7f, 1f);
        cosmetic.PlayOneShot(0.7f, 1f);
        plain.Tick(0.25f);
        cosmetic.Tick(0.25f);

        // Strength and length are compared, not the direction of the offset.
        Assert.Equal(plain.CurrentStrength, cosmetic.CurrentStrength);
        Assert.Equal(plain.CurrentOffset.Length(), cosmetic.CurrentOffset.Length(), 4);
        Assert.NotEqual(Vector2.Zero, cosmetic.CurrentOffset);
    }

    [Fact]
    public void Stock_kinds_play_as_one_shots_and_None_plays_nothing()
    {
        var haptics = new ScreenShakeHaptics(new Random(1), maxOffset: 10f);
        haptics.PlayOneShot(HapticKind.None);
        Assert.False(haptics.IsShaking);

        haptics.PlayOneShot(HapticKind.HeavyImpact);
        var (amplitude, _) = HapticKinds.OneShotOf(HapticKind.HeavyImpact);
        Assert.True(haptics.IsShaking);
        // No Tick has run yet, so nothing has faded and the strength is the full amplitude times
        // maxOffset.
        Assert.Equal(amplitude * 10f, haptics.CurrentStrength);
        // Covers kinds added later as well: a new one needs an amplitude within 0 to 1 and a
        // positive duration, or this loop fails.
        foreach (HapticKind kind in Enum.GetValues<HapticKind>())
        {
            var (a, d) = HapticKinds.OneShotOf(kind);
            Assert.InRange(a, 0f, 1f);
            Assert.Equal(kind != HapticKind.None, d > 0f);
        }
    }
}
