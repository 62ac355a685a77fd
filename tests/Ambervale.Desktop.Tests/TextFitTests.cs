/*
 * Puts one running game through its states with the longest values each can show, and measures the
 * visible labels after each change. The test writes directly into live game objects, runs a few
 * frames where the game has to refresh its labels, then calls TextFit.CheckAll with a name for the
 * state. TextFit lays each label out with the real font's metrics and collects failures instead of
 * throwing, so one run reports them together at the end. The order matters: the states share one
 * world, and cards, shafts and windows keep what earlier steps left in them.
 */
using System.Globalization;
using System.Text;
using Ambervale.Desktop.Text;
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// Every label the real game shows, laid out as the window lays it out (the UI font's own advances),
/// in each state of its window, panel or button and with the longest text that state can give it:
/// the widest amounts the number format writes, every card's and chest's names and texts, the
/// longest countdowns, every tutorial text. A text must fit its rectangle at its size; a label that
/// shrinks to fit may go down to <see cref="TextFit.Floor"/> of its size, no further, and no word
/// may be broken across lines. Each failure names the label and the text.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ambervale-textfit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use is left alone, so clean-up doesn't hide the
        // test's own result.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Lays labels out and collects those whose text does not fit.</summary>
    internal sealed class TextFit(IGlyphMetrics metrics)
    {
        /// <summary>The least share of its size a label that shrinks to fit may take.</summary>
        public const float Floor = 0.7f;

        /// <summary>
        /// Reused for every label; its FontSize, TextWidth and TextHeight describe the latest
        /// Layout call, so they are read before the next one.
        /// </summary>
        private readonly TextLayout _layout = new();
        /// <summary>
        /// Keys of labels already laid out. The same windows are visited in many states, and this
        /// keeps a text from being measured and reported again each time.
        /// </summary>
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
        public List<string> Failures { get; } = new();
        /// <summary>
        /// Counts visits to labels with a usable rectangle, including those skipped as already
        /// seen, so it can be larger than the number of layouts done.
        /// </summary>
        public int Checked { get; private set; }

        /// <summary>
        /// Walks the whole world, not just the window under test, so labels behind an open window
        /// are visited too. Inactive labels and those without runs are passed over, which is why a
        /// panel must be shown before this call.
        /// </summary>
        public void CheckAll(World world, string state)
        {
            var labels = world.FindAll<TextLabel>();
            foreach (var label in labels)
                if (label.IsActiveAndEnabled && label.Runs.Count > 0) Check(label, state);
        }

        /// <summary>
        /// Doesn't ask whether the label is active; CheckAll does that. A direct caller can
        /// therefore check a single label on its own.
        /// </summary>
        public void Check(TextLabel label, string state)
        {
            var rt = label.GetComponent<RectTransform>();
            if (rt is null) return;
            var size = rt.LayoutSize;
            // A rectangle with no area can't hold text, so it is skipped and not counted.
            if (size.X <= 0 || size.Y <= 0) return;
            Checked++;
            // A changed text or rectangle is checked again, while a repeat is dropped, so a
            // failure carries the name of the first state that showed it. Font size and bold are
            // not part of the key. List rows with equal paths, texts and sizes share one check.
            string key = Path(label) + "|" + label.Text + "|" + size;
            if (!_seen.Add(key)) return;

            float font = label.FontSize;
            _layout.Layout(label.Runs, Color.White, label.Bold, size.X, size.Y, font, label.Alignment, label.WordWrap, label.AutoSize, metrics);
            // The size after any shrinking; it equals the label's own size when nothing had to
            // shrink.
            float laid = _layout.FontSize;
            // Half a unit of slack keeps rounding in the summed advances from counting as
            // overflow.
            bool fits = _layout.TextWidth <= size.X + 0.5f && _layout.TextHeight <= size.Y + 0.5f;
            string? why = null;
            // Only the first reason that applies is reported: overflow, then too much shrinking,
            // then a broken word. A label of size 20 may shrink to 14, so 13.9 fails. The word
            // test is needed because a word split over two lines can still fit the rectangle.
            // WidestWord gives null for a text without words, and then the pattern doesn't match.
            if (!fits) why = $"needs {_layout.TextWidth:0.#} × {_layout.TextHeight:0.#} at size {laid:0.#}";
            else if (laid < font * Floor - 0.01f) why = $"only fits at size {laid:0.#}, below {Floor:P0} of its {font:0.#}";
            else if (label.WordWrap && WidestWord(label, laid) is var (word, w) && w > size.X + 0.5f) why = $"breaks the word \"{word}\" ({w:0.#} wide at size {laid:0.#})";
            if (why is null) return;
            Failures.Add($"[{state}] {Path(label)}: \"{label.PlainText}\" {why} in {size.X:0.#} × {size.Y:0.#}");
        }

        /// <summary>
        /// Measures at the size the layout settled on, not the label's nominal one, since that is
        /// the size at which a word would have to break. On a tie the earlier word is kept.
        /// </summary>
        private (string, float)? WidestWord(TextLabel label, float size)
        {
            (string, float)? best = null;
            foreach (var word in label.PlainText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = Width(word, size, label.Bold);
                if (best is null || w > best.Value.Item2) best = (word, w);
            }
            return best;
        }

        /// <summary>
        /// Adds up the advances as one unwrapped line. Bold adds 4% of the size per character, so
        /// five bold characters at size 10 come out 2 units wider.
        /// </summary>
        public float Width(string text, float size, bool bold)
        {
            float w = 0;
            foreach (var ch in text) w += metrics.Advance(ch, size) + (bold ? size * 0.04f : 0f);
            return w;
        }

        /// <summary>The amount below <paramref name="cap"/> whose number-format text is widest.</summary>
        public float WidestAmount(float cap)
        {
            // Starting at -1 lets the first amount under the cap win; if none is under it, the
            // result is 0.
            float best = 0, bestWidth = -1;
            // Tries each mantissa at each power of a thousand, because the widest text need not
            // belong to the largest number: digits and suffixes differ in width. At one decimal
            // 999.94 rounds to 999.9 but 999.96 to 1000.0, so both sides of that step are tried.
            foreach (float mantissa in new[] { 999.94f, 999.96f, 888.8f, 444.4f, 99.9f, 9.9f })
                for (int e = 0; e <= 36; e += 3)
                {
                    float v = mantissa * MathF.Pow(10f, e);
                    // The cap itself is excluded. At e = 36 the mantissas from 444.4 up exceed the
                    // float range and become infinite, so 9.99e37 is the largest amount that can
                    // be returned.
                    if (!float.IsFinite(v) || v >= cap) continue;
                    // Size 10 is arbitrary here: the widths are only compared with each other.
                    float w = Width(NumberFormat.Humanize(v), 10f, true);
                    if (w > bestWidth) { bestWidth = w; best = v; }
                }
            return best;
        }

        /// <summary>
        /// Joins the label's name to those of at most three ancestors, as in "A/B/C/label", enough
        /// to find it from a failure message.
        /// </summary>
        private static string Path(Component c)
        {
            var sb = new StringBuilder(c.Name);
            int n = 0;
            for (var t = c.Transform.Parent; t is not null && n < 3; t = t.Parent, n++) sb.Insert(0, t.Object.Name + "/");
            return sb.ToString();
        }
    }

    /// <summary>
    /// Switches the panel directly and sets its scale to one, so it is measured at full size
    /// whatever scale it had before. A null panel is ignored without a word, so callers that need
    /// it must check first.
    /// </summary>
    private static void Show(SceneObject? panel, bool on)
    {
        if (panel is null) return;
        panel.SetActive(on);
        panel.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    [Fact]
    public void Every_window_panel_and_button_fits_its_longest_texts_in_each_of_their_states()
    {
        var metrics = FontMetrics.LoadFirst();
        Assert.True(metrics is not null, "no TrueType font on this machine (install fonts-dejavu-core): the window would fall back to its built-in font");
        var fit = new TextFit(metrics);
        var driver = new ScriptDriver(new DriverOptions { DataDir = _dataDir }, TextWriter.Null, TextWriter.Null);
        // Stops at the first command the driver refuses and names it; later states would otherwise
        // be checked in a game that never reached them.
        void Run(string line) => Assert.True(driver.Execute(line)!["ok"]!.GetValue<bool>(), line);
        Run("start");
        Run("debug clear-tutorial");
        Run("wait 1");
        var world = driver.World!;
        world.MakeCurrent();
        var data = DataContainer.Instance!;
        var hud = HUD.Instance!;
        var windows = ModalWindow_Manager.Instance!;
        float widest = fit.WidestAmount(float.MaxValue);
        // Lets the game run so that labels can be rewritten from the fields just set, before
        // CheckAll reads them.
        void Frames(int n = 2) => Run("frames " + n);

        // ---- the board at its largest numbers: the HUD, the forge, the shafts (each look), the castle, the enemies
        var inventory = data.Inventory;
        inventory.Gold = inventory.Topaz = inventory.Emerald = inventory.Gems = widest;
        // The HUD holds its own amounts beside the inventory's, so both are set to the same value.
        hud.newGold = hud.newTopaz = hud.newEmerald = hud.newGems = widest;
        hud.knightPrice = widest;
        hud.summonedKnights = 792; // "Lvl 100"
        hud._kingdomLevelTMP!.Text = "Kingdom " + world.Scenes.BuildIndexOf("Level_5");
        hud.ShowUpgradeAvailability(true);
        var forge = world.FindFirst<Forge>()!;
        forge._level = 999;
        forge._upgradePrice = widest;
        forge.rewardFromForge = widest;
        forge.ForgeCollectionFlag = true;
        forge.EnableForgeVisualization();
        foreach (var enemy in world.FindAll<Enemy>()) enemy.Level = 99;
        var castle = world.FindFirst<Mine>()!;
        var castleHealth = castle.GetComponent<EntityHealth>()!;
        castleHealth.MaxHealth = castleHealth.HealthPoints = fit.WidestAmount(1e6f); // above every kingdom's castle
        castleHealth.TakeDamage(1f, 1e6f, 0f);
        data.levelSave.mainInfo.timeToKillCastle = TimeSpan.FromHours(100);
        Frames();
        // Set again after the first frames, so that the label is checked only two frames away from
        // the full 100 hours.
        data.levelSave.mainInfo.timeToKillCastle = TimeSpan.FromHours(100);
        Frames();
        fit.CheckAll(world, "hostile");

        // The same shafts go through ruins, working, full and automated in turn, and each step
        // starts from the one before, so the blocks can't be reordered freely.
        var shafts = world.FindAll<MineShaft>();
        foreach (var shaft in shafts)
        {
            shaft.RunDeathSequence();
        }
        Run("wait 1");
        fit.CheckAll(world, "ruins");
        foreach (var shaft in shafts)
        {
            // Activation comes first so that nothing it assigns can replace the large values set
            // below.
            shaft.ActivateShaft(false);
            shaft._level = 999;
            shaft._upgradePrice = widest;
            shaft._resourceAmount = widest;
        }
        Frames();
        fit.CheckAll(world, "working");
        foreach (var shaft in shafts) shaft.MineShaftWorking();
        Frames();
        fit.CheckAll(world, "full");
        foreach (var shaft in shafts) shaft.AutomateShaft();
        castle.RunDeathSequence();
        Run("wait 1");
        fit.CheckAll(world, "automated, castle fallen");
        Run("press freeModeButton");
        fit.CheckAll(world, "wide view");
        Run("press freeModeButton");

        // ---- the windows, opened directly at full size, in each state with each card, chest and shaft
        var cards = data.CardHolder.CollectedCards.Where(c => c is not null).ToList();
        foreach (var card in cards)
        {
            // The cases are locked, unlocked but not found, and three found ones: level 7 with 199
            // copies, level 6 with 100, and level 1 with none.
            foreach (var (found, unlocked, level, count) in new[] { (false, false, 1, 0), (false, true, 1, 0), (true, true, 7, 199), (true, true, 6, 100), (true, true, 1, 0) })
            {
                card.Found = found;
                card.Unlocked = unlocked;
                card.Level = level;
                card.Count = count;
                // The multiplier is stored apart from the level, so it has to be copied after
                // Level is set or the window would show the previous case's bonus.
                card.BonusMultiplier = card.LevelBonusMultiplier;
                string state = $"{card.ID} found={found} unlocked={unlocked} level={level} count={count}";

                windows.UpdateCardInfoPopup(card);
                Show(windows._cardInfoPanel, true);
                Frames(1);
                fit.CheckAll(world, "card window " + state);
                Show(windows._cardInfoPanel, false);

                foreach (var shaft in shafts)
                {
                    // Each shaft borrows the card for one check and gets its own back, so later
                    // checks see the shafts with their own cards.
                    var own = shaft.ShaftCard;
                    shaft.ShaftCard = card;
                    // With 7 required, the cases above give cards at the required level and below
                    // it, at 6 and 1. The rarity is the card's own, so it always matches.
                    shaft.RequiredLevel = 7;
                    shaft.RequiredRarity = card.Rarity;
                    Show(windows._cardAutomationPanel, true);
                    windows.UpdateShaftAutomationInfo(shaft);
                    Frames(1);
                    fit.CheckAll(world, "automation " + shaft.Name + " " + state);
                    Show(windows._cardAutomationPanel, false);
                    shaft.ShaftCard = own;
                }
            }
            card.Found = card.Unlocked = true;
            windows.UpdateCardRewardInfo([card], [999], true);
            Show(windows._cardRewardPanel, true);
            Frames(1);
            fit.CheckAll(world, "reward " + card.ID);
            Show(windows._cardRewardPanel, false);
            // Each reward holds a single card, so the index goes back to the first before the next
            // one is shown.
            windows.currentCard = 0;
        }

        // The collection with cards in every section.
        for (int i = 0; i < cards.Count; i++)
        {
            // Cards 0, 3, 6 and so on become unlocked but not found; the rest become both found
            // and unlocked.
            cards[i].Found = i % 3 != 0;
            cards[i].Unlocked = i % 3 != 1 || cards[i].Found;
            cards[i].Level = 7;
            cards[i].Count = 199;
        }
        Show(windows._cardsPanel, true);
        // Sorting follows the new flags, since it has to arrange the cards by their present state.
        windows.SortAllCards(false);
        Frames(1);
        fit.CheckAll(world, "collection");
        Show(windows._cardsPanel, false);

        // The bank, its chests (priced, and the free one counting down and ready) and the chest window.
        var items = world.FindAll<ShopItem>(includeInactive: true);
        Show(windows._bankPanel, true);
        // 3599 seconds is 59 minutes 59 seconds, the last whole second under an hour; 0 stands for
        // a chest that is ready.
        foreach (var remaining in new[] { 3599f, 0f })
        {
            foreach (var item in items)
                if (item._chestOffer is { } offer)
                {
                    offer.RemainingTime = remaining;
                    // Kept in step with the time: an offer counts as started only while time
                    // remains.
                    offer.InitiatedOffer = remaining > 0;
                }
            Frames(1);
            fit.CheckAll(world, "bank, free chest " + remaining.ToString(CultureInfo.InvariantCulture) + " s");
            foreach (var item in items.Where(i => i._inGameItem))
            {
                windows.UpdateChestInfoPopup(item);
                Show(windows._chestInfoPanel, true);
                Frames(1);
                fit.CheckAll(world, "chest window " + item.Name + " " + remaining.ToString(CultureInfo.InvariantCulture) + " s");
                Show(windows._chestInfoPanel, false);
            }
        }
        Show(windows._bankPanel, false);

        // The absence window after a long absence with the most gold.
        data.levelSave.mainInfo.idledTime = new TimeSpan(0, 23, 59, 59);
        // Doubling can't overflow: the widest amount is at most 9.99e37, and twice that is still
        // below the float limit of about 3.4e38. Both values are set before UpdateAbsentInfo,
        // which fills the window.
        data.levelSave.collectedGold = widest * 2f;
        windows.UpdateAbsentInfo();
        Show(windows._absentPanel, true);
        Frames(1);
        fit.CheckAll(world, "absence");
        Show(windows._absentPanel, false);

        // The services' windows: the booster's offer, no connection, a purchase of the longest pack, loading.
        foreach (var name in new[] { "doubleIncomePanel", "_internetPanel", "purchaseConfirmPanel", "loadingPanel" })
        {
            var panel = world.FindObject(name, includeInactive: true);
            // Show ignores null, so without this assertion a renamed panel would go unchecked
            // unnoticed.
            Assert.True(panel is not null, "no " + name);
            if (name == "purchaseConfirmPanel")
            {
                var confirmation = world.FindFirst<PurchaseConfirmation>()!;
                // Longest means most characters in title and price together, not greatest width.
                var pack = items.Select(i => i._iapPack).Where(p => p is not null).OrderByDescending(p => p!.Title.Length + p.Price.Length).First()!;
                confirmation.purchaseConfirmText!.Text = "Buy " + pack.Title + " for " + pack.Price + "?";
            }
            Show(panel, true);
            Frames(1);
            if (name == "purchaseConfirmPanel") // its text is set on opening; keep the longest one for the check
            {
                var confirmation = world.FindFirst<PurchaseConfirmation>()!;
                var pack = items.Select(i => i._iapPack).Where(p => p is not null).OrderByDescending(p => p!.Title.Length + p.Price.Length).First()!;
                confirmation.purchaseConfirmText!.Text = "Buy " + pack.Title + " for " + pack.Price + "?";
            }
            fit.CheckAll(world, name);
            Show(panel, false);
        }
        var booster = world.FindFirst<DoubleIncome>()!;
        // The label is switched on, given the text for 3570 seconds and checked with no frame in
        // between, so the game can't overwrite it.
        booster._remainingTime!.Object.SetActive(true);
        booster._remainingTime.Text = DoubleIncome.MinutesText(59 * 60 + 30);
        fit.Check(booster._remainingTime, "booster running");

        // The tutorial's dialog with every step's text of every kingdom.
        var tutorialLabel = FirstTutorial.Instance!._magicianTMP!;
        var dialog = FirstTutorial.Instance._magicianDialog!;
        Show(dialog, true);
        var content = GameContent.Load(GameContent.FindDirectory(null));
        // Each text goes straight into the label and is checked without running a frame, so the
        // tutorial itself needn't advance. A text shared by two kingdoms is reported under the
        // first.
        foreach (var (level, tutorial) in content.Tutorials)
            foreach (var step in tutorial.steps)
            {
                tutorialLabel.Text = step.text;
                fit.CheckAll(world, $"tutorial {level} {step.name}");
            }
        Show(dialog, false);

        // Guards against an empty pass, where no failures are found because hardly any label was
        // visible.
        Assert.True(fit.Checked > 300, "only " + fit.Checked + " labels laid out");
        Assert.True(fit.Failures.Count == 0, fit.Failures.Count + " texts do not fit:\n" + string.Join("\n", fit.Failures));
        driver.Finish();
    }
}
