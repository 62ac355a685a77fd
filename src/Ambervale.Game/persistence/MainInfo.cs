namespace Ambervale.Game.Persistence;

/// <summary>
/// The running counters and timestamps of the level record. Several parts of the game keep their
/// numbers here while it runs (hero price and count, forge level, gold and gem copies, the kingdom
/// reward flag, the boxes bought and not landed yet), so a save at any moment captures them. Every
/// field is stored under its own name.
/// Dates are the local date and time as the wall clock shows it, kept without a zone so that a
/// reading comes back exactly as it was written.
/// </summary>
public sealed class MainInfo
{
    /// <summary>The moment of the last save.</summary>
    public DateTime timeWhenGameWasClosed;

    /// <summary>The moment of the last start (or of the last clear or absence payout).</summary>
    public DateTime timeWhenGameWasOpened;

    /// <summary>How long the game was closed before this run.</summary>
    public TimeSpan idledTime;

    /// <summary>The castle's remaining time to kill at its last hit; kept for reference only.</summary>
    public TimeSpan timeToKillCastle;

    /// <summary>Price of the next hero purchase; 0 means it was never set.</summary>
    public float knightPrice;

    /// <summary>Heroes bought so far in this kingdom.</summary>
    public int summonedKnights;

    public int forgeLevel = 1;

    /// <summary>Copy of the gold balance.</summary>
    public float Gold;

    /// <summary>Copy of the gem balance.</summary>
    public float Gems;

    /// <summary>A kingdom reward is waiting to be shown by the next level's castle.</summary>
    public bool TakeKingdomReward;

    /// <summary>
    /// Hero boxes already paid for that were not on the board when the record was taken (a box in the
    /// air with no free cell to record it in): the next start lands them without charging again.
    /// </summary>
    public List<PendingBox> pendingBoxes = new();

    /// <summary>Hero purchases asked for and not yet paid (waiting in the box queue): the next start queues them again.</summary>
    public int queuedBoxes;
}
