namespace Ambervale.Game;

/// <summary>
/// The running counters and timestamps of the level record.
/// Minimal until its own work lands (the level record's owner fills in the rest).
/// </summary>
public sealed class MainInfo
{
    public DateTime timeWhenGameWasClosed;
    public DateTime timeWhenGameWasOpened;
    public TimeSpan idledTime;
    public TimeSpan timeToKillCastle;
    public float knightPrice;
    public int summonedKnights;
    public int forgeLevel = 1;
    public float Gold;
    public float Gems;
    public bool TakeKingdomReward;
}
