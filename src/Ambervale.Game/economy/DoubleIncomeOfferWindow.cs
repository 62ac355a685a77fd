using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Services;

namespace Ambervale.Game.Economy;

/// <summary>
/// The double-income offer window. Its claim button stands where a rewarded video would: it runs the
/// booster's connection check and, when the check finds a connection, grants the booster and closes
/// the window. Without a connection the booster opens the no-connection window instead and this
/// window closes. The scene assembly binds the claim button to <see cref="Claim"/> and the close
/// button to <see cref="Close"/>.
/// </summary>
public sealed class DoubleIncomeOfferWindow : Component
{
    public SceneObject? doubleIncomePanel;
    public Button? claimDoubleIncomeButton;
    public Button? closeDoubleIncomeButton;

    private readonly Action _afterCheck;
    private bool _claiming;

    public DoubleIncomeOfferWindow() => _afterCheck = AfterCheck;

    public void Open() => ServiceWindows.Show(doubleIncomePanel, true);

    public void Close() => ServiceWindows.Show(doubleIncomePanel, false);

    public void Claim()
    {
        var booster = DoubleIncome.Instance;
        if (booster is null || _claiming) return;
        _claiming = true;
        // Registered before the booster's own check with the same delay, so this window is already
        // closing when the booster opens the no-connection window.
        World.Tweens.DelayedCall(DoubleIncome.ConnectionCheckDelay, _afterCheck);
        booster.DoubleGold();
    }

    private void AfterCheck()
    {
        _claiming = false;
        if (!IsAlive) return;
        Close();
        var checker = CheckingInternetConnectionScript.Instance;
        if (checker is null || !checker._internetConnection) return;
        DoubleIncome.Instance?.RewardDoubleGold();
    }
}
