namespace Ambervale.Game.Persistence;

/// <summary>Which explanatory hints were shown this run. Lives for the run only; never stored.</summary>
public sealed class ClassNotificationInfo
{
    public bool GeneralInfo;
    public bool PriestInfo;
    public bool ArcherInfo;
    public bool TankInfo;

    public void Reset() => GeneralInfo = PriestInfo = ArcherInfo = TankInfo = false;
}
