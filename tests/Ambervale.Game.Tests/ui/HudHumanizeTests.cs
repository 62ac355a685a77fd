using Ambervale.Game.UI;

namespace Ambervale.Game.Tests;

public class HudHumanizeTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(5f, "5")]
    [InlineData(999f, "999")]
    [InlineData(999.6f, "1000")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(999999f, "1000K")]
    [InlineData(1234567f, "1.2M")]
    [InlineData(2.5e9f, "2.5B")]
    [InlineData(1e12f, "1T")]
    [InlineData(3e15f, "3AA")]
    [InlineData(1e25f, "10AD")]
    [InlineData(0.5f, "500m")]
    [InlineData(0.002f, "2m")]
    [InlineData(-1200f, "-1K")]
    // beyond the listed values: midpoint rounding away from zero, the small units, the top of float
    [InlineData(2.5f, "3")]
    [InlineData(1250f, "1.3K")]
    [InlineData(3e-6f, "3\u03BC")]
    [InlineData(4e-15f, "4a")]
    [InlineData(4e-18f, "4f")]
    [InlineData(3e38f, "300AH")]
    [InlineData(1e-20f, "0")] // below the smallest unit: reads as nothing
    public void Humanize_formats_with_unit_suffixes(float number, string expected)
    {
        Assert.Equal(expected, HUD.Humanize(number));
    }
}
