/*
 * Checks the authored service and vibration settings and the loader that reads them from a folder.
 * The first two tests load the game's real content folder: one checks the values themselves, the
 * other builds a level from them between BeginBuild and EndBuild and compares the result with what
 * was loaded. The last test writes one faulty file at a time into a temporary folder and expects a
 * load error that names it.
 */
using Ambervale.Game.Content;
using Ambervale.Game.Scenes;

namespace Ambervale.Game.Tests.Services;

public class ServicesContentTests
{
    private static string ContentDir => GameContent.FindDirectory(null);

    [Fact]
    public void The_authored_content_gives_presets_for_every_key_gameplay_asks_for()
    {
        var content = ServicesContent.Load(ContentDir);

        foreach (var key in new[] { "cell_available", "coin_collect", "building_upgrade" })
            Assert.Contains(content.Presets, p => p.key == key);
        // Titles and bodies are separate lists, so equal counts are what lets each title have its
        // body.
        Assert.Equal(content.ReminderTitles.Count, content.ReminderBodies.Count);
        Assert.NotEmpty(content.ReminderTitles);
        Assert.True(Ambervale.Engine.Services.HttpWebProbe.TryParseAddress(content.Settings.probeUrl, out _));
        // Both ends are inclusive. The loader itself refuses 7200 with "under 3600", as a row
        // below shows.
        Assert.InRange(content.DoubleIncomeInterval, 1f, 3599f);
    }

    [Fact]
    public void A_level_built_from_the_content_carries_the_presets_and_the_booster_settings()
    {
        using var w = new ServicesWorld();
        var content = ServicesContent.Load(ContentDir);
        w.World.BeginBuild();
        var level = ServicesBuilder.BuildLevel(w.World, content);
        w.World.EndBuild();

        Assert.Equal(content.Presets.Count, level.Vibration.pressets.Count);
        Assert.Equal(content.DoubleIncomeSaveName, level.Offer.SaveName);
        Assert.Equal(content.DoubleIncomeInterval, level.Offer.interval);
        // The driver presses and finds these by name.
        foreach (var name in new[] { "doubleIncomeButton", "claimDoubleIncomeButton", "_internetPanel", "loadingPanel", "purchaseConfirmPanel", "confirmPurchaseButton", "cancelPurchaseButton" })
            Assert.NotNull(w.World.FindObject(name, includeInactive: true));
    }

    [Theory]
    [InlineData("services.json", """{ "probe": { "url": "ftp://example.org" } }""", "http or https")]
    [InlineData("services.json", """{ "doubleIncome": { "saveName": "X", "interval": 7200 } }""", "under 3600")]
    [InlineData("services.json", """{ "reminders": [ { "title": "A" } ] }""", "body")]
    [InlineData("vibration.json", """{ "presets": [] }""", "empty")]
    [InlineData("vibration.json", """{ "presets": [ { "key": "a", "type": "Buzz" } ] }""", "Buzz")]
    [InlineData("vibration.json", """{ "presets": [ { "key": "a", "type": "Success" }, { "key": "a", "type": "Success" } ] }""", "earlier preset")]
    [InlineData("vibration.json", """{ "presets": [ { "key": "a", "type": "Success", "delayMode": "Continous" } ] }""", "duration")]
    public void A_bad_file_fails_naming_the_file_and_the_fault(string file, string text, string fault)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, file);
        File.WriteAllText(path, text);

        // The folder holds just this one file, so the loader has to report its fault rather than
        // the absence of the other file.
        var e = Assert.Throws<InvalidDataException>(() => ServicesContent.Load(folder.Path));
        // The message must open with the full path, not just the file name.
        Assert.StartsWith(path, e.Message);
        Assert.Contains(fault, e.Message);
    }
}
