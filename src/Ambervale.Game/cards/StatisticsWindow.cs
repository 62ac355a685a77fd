using System.Globalization;
using System.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// The statistics window: the income per game minute over the last 30 minutes as a line plot (gold
/// always, topaz and emerald once they are being earned), the totals, the kingdoms passed with the
/// time each took, and the time played. While it is shown it follows the statistics once a second.
/// </summary>
public sealed class StatisticsWindow : Component
{
    public LineGraph? graph;
    public GraphSeries? goldSeries, topazSeries, emeraldSeries;

    /// <summary>Legend entries of topaz and emerald, shown with their lines.</summary>
    public SceneObject? topazLegend, emeraldLegend;

    /// <summary>The plot's top value, and the time axis.</summary>
    public TextLabel? scaleLabel;
    public TextLabel? totalsLabel;
    public TextLabel? kingdomsLabel;

    private float _nextRefresh;

    protected override void OnEnabled()
    {
        _nextRefresh = 0f;
        Refresh();
    }

    protected override void OnFrame()
    {
        if (World.Clock.RealTime < _nextRefresh) return;
        Refresh();
    }

    /// <summary>Fills the plot and the texts from the statistics.</summary>
    public void Refresh()
    {
        _nextRefresh = World.Clock.RealTime + 1f;
        var stats = StatisticsKeeper.Instance;
        if (stats is null) return;

        // Hidden lines hold only zeros, so the top follows the lines that show.
        float top = 0f;
        Fill(goldSeries, stats, ResourceType.Gold, ref top);
        bool topaz = stats.Earned(ResourceType.Topaz);
        bool emerald = stats.Earned(ResourceType.Emerald);
        Fill(topazSeries, stats, ResourceType.Topaz, ref top);
        Fill(emeraldSeries, stats, ResourceType.Emerald, ref top);
        if (topazSeries is not null) topazSeries.Visible = topaz;
        if (emeraldSeries is not null) emeraldSeries.Visible = emerald;
        if (SceneObject.Exists(topazLegend) && topazLegend!.ActiveSelf != topaz) topazLegend.SetActive(topaz);
        if (SceneObject.Exists(emeraldLegend) && emeraldLegend!.ActiveSelf != emerald) emeraldLegend.SetActive(emerald);
        float scale = NiceTop(top);
        if (graph is not null)
        {
            graph.MaxValue = scale;
            graph.Slots = StatisticsKeeper.PlotMinutes;
        }
        if (scaleLabel is not null)
            scaleLabel.Text = stats.SampleCount == 0
                ? "Income per minute: the first point comes after one game minute"
                : "Income per minute, last " + stats.SampleCount.ToString(CultureInfo.InvariantCulture) + " of " +
                  StatisticsKeeper.PlotMinutes.ToString(CultureInfo.InvariantCulture) + " game minutes (top: " + HUD.Humanize(scale) + ")";

        if (totalsLabel is not null)
            totalsLabel.Text =
                "Heroes bought: " + stats.heroesBought.ToString(CultureInfo.InvariantCulture) + "\n" +
                "Merges: " + stats.merges.ToString(CultureInfo.InvariantCulture) + "\n" +
                "Highest hero level: " + stats.highestHeroLevel.ToString(CultureInfo.InvariantCulture) + "\n" +
                "Enemies defeated: " + stats.enemiesDefeated.ToString(CultureInfo.InvariantCulture) + "\n" +
                "Time played: " + Duration(stats.playedSeconds);

        if (kingdomsLabel is not null)
        {
            var sb = new StringBuilder("Kingdoms passed: ").Append(stats.kingdoms.Count.ToString(CultureInfo.InvariantCulture));
            int from = Math.Max(0, stats.kingdoms.Count - 4);
            for (int i = from; i < stats.kingdoms.Count; i++)
                sb.Append('\n').Append("Kingdom ").Append(stats.kingdoms[i].kingdom.ToString(CultureInfo.InvariantCulture))
                  .Append(" in ").Append(Duration(stats.kingdoms[i].seconds));
            kingdomsLabel.Text = sb.ToString();
        }
    }

    private static void Fill(GraphSeries? series, StatisticsKeeper stats, ResourceType type, ref float top)
    {
        if (series is null) return;
        series.Values.Clear();
        for (int i = 0; i < stats.SampleCount; i++)
        {
            float v = stats.Income(type, i);
            series.Values.Add(v);
            if (v > top) top = v;
        }
    }

    /// <summary>A round number at or above <paramref name="v"/> for the plot's top: 1, 2 or 5 times a power of ten.</summary>
    public static float NiceTop(float v)
    {
        if (!(v > 0f) || !float.IsFinite(v)) return 1f;
        double p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (double k in (ReadOnlySpan<double>)[1, 2, 5, 10])
            if (k * p >= v) return (float)(k * p);
        return (float)(10 * p);
    }

    /// <summary>Game seconds as "1:02:03" (hours present) or "2:03".</summary>
    public static string Duration(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : t.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
