namespace Ambervale.Game.Persistence;

/// <summary>One passed kingdom: its number and how many game seconds it took.</summary>
public sealed class KingdomTime
{
    public int kingdom;
    public double seconds;
}

/// <summary>The income of one game minute, by currency.</summary>
public sealed class IncomeSample
{
    public float gold;
    public float topaz;
    public float emerald;
}

/// <summary>
/// The player's statistics as stored under <see cref="SaveKey"/>: the totals, the kingdoms passed
/// with the time each took, the time played and the income of the last game minutes, oldest first.
/// Times are game seconds. The record is optional: a save without it (made before the statistics
/// existed) starts them from zero, and a field a later version adds reads as its default here.
/// </summary>
public sealed class StatisticsRecord
{
    public const string SaveKey = "statistics";

    public int heroesBought;
    public int merges;
    public int highestHeroLevel;
    public int enemiesDefeated;

    /// <summary>Game seconds played, over every run.</summary>
    public double playedSeconds;

    /// <summary>The kingdom being played (its level scene's build index) and when it began, in played seconds.</summary>
    public int currentKingdom;
    public double kingdomStartedAt;

    public List<KingdomTime> kingdoms = new();

    /// <summary>One entry per completed game minute, the last <c>StatisticsKeeper.PlotMinutes</c> only.</summary>
    public List<IncomeSample> income = new();

    /// <summary>The minute being counted: what it has earned so far and when it began, in played seconds.</summary>
    public IncomeSample currentMinute = new();
    public double minuteStartedAt;
}
