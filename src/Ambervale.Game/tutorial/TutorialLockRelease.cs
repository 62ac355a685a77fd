using Ambervale.Engine.Core;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// Authored beside the tutorial director: once the tutorial is completed, lifts the button locks
/// (the director itself never unlocks the cards, double-reward and bank buttons), then rests.
/// </summary>
public sealed class TutorialLockRelease : Component
{
    public FirstTutorial? tutorial;

    protected override void OnFrame()
    {
        var t = tutorial;
        if (t is null || !t.IsAlive || !t.TutorialCompleted) return;
        Release(t.KnightGenerate);
        Release(t.CardsPanel);
        Release(t.doubleReward);
        Release(t.BankPanel);
        Enabled = false;
    }

    private static void Release(TutorialLock? lk)
    {
        if (lk is not null && lk.IsAlive && lk.Locked) lk.UnlockFlag(true);
    }
}
