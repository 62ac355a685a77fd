/*
 * Tests two helpers of the autoplay bot without starting a game: AutoplayWindows.Choose, which
 * maps the names of pressable buttons to the one to press, and AutoplayLogWatch, a writer that
 * passes text on while picking out error lines.
 */
using Ambervale.Driver.Autoplay;

namespace Ambervale.Game.Tests.Driver;

/// <summary>The bot's window choices and its ear on the log.</summary>
public sealed class AutoplayPartsTests
{
    /// <summary>
    /// Null means press nothing: confirmPurchaseButton, UpgradeWithHard and FreeChestButton
    /// together still give null. AutomationUpgrade beats the close button, yet
    /// AutomationUpgradeWithHard loses to it.
    /// </summary>
    public static TheoryData<string[], string?> Windows => new()
    {
        // shown and pressable buttons of open windows → the one pressed
        { ["closeAbsentButton", "collectAbsenceButton"], "collectAbsenceButton" },
        { ["closeAutomationButton", "AutomationUpgradeWithHard"], "closeAutomationButton" },
        { ["closeAutomationButton", "AutomationUpgrade"], "AutomationUpgrade" },
        { ["closeAutomationButton", "Automate", "AutomationUpgrade"], "Automate" },
        { ["changeCardButton"], "changeCardButton" },
        { ["claimDoubleIncomeButton", "closeDoubleIncomeButton"], "closeDoubleIncomeButton" },
        { ["confirmPurchaseButton", "cancelPurchaseButton"], "cancelPurchaseButton" },
        { ["BuyChestButton", "closeChestButton"], "closeChestButton" },
        { ["claimDoubleIncomeButton"], null },
        { ["confirmPurchaseButton", "UpgradeWithHard", "FreeChestButton"], null },
        { ["Pack_Starter/buyButton", "bank/closeBankButton"], "bank/closeBankButton" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowIsAnsweredAsACarefulPlayerWould(string[] pressable, string? expected) =>
        Assert.Equal(expected, AutoplayWindows.Choose(pressable));

    [Fact]
    public void TheLogWatchCountsErrorLinesHoweverTheyAreWritten()
    {
        var inner = new StringWriter();
        var watch = new AutoplayLogWatch(inner);
        watch.WriteLine("Killing Enemy");
        watch.WriteLine("[warn] a warning is not an error");
        // The marker is split over two writes, so the watch has to join text up to the newline
        // before it judges a line. The stack line after it has no marker and adds nothing to the
        // count.
        watch.Write("[err");
        watch.Write("or] Exception: System.Exception: boom\n   at Somewhere()\n");
        watch.WriteLine("[error] second");
        Assert.Equal(2, watch.Errors);
        Assert.Equal("[error] Exception: System.Exception: boom", watch.TakeFirst());
        // TakeFirst hands the first error over once; the second was counted but is not queued
        // behind it.
        Assert.Null(watch.TakeFirst());
        Assert.Contains("Killing Enemy", inner.ToString());
    }
}
