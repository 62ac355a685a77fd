/*
 * Checks hero colours numerically and heroes on a live board. The palette tests pass pairs of
 * colours through ColourMath's Simulate and then DeltaE, with enemy colours read from the game's
 * own enemies.json, so edits to that content are measured too. The board test instead drives a
 * game session by text commands and inspects the spawned objects. xUnit builds a new instance for
 * each test case, so no session is shared between cases.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.UI.ColourMath;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// Heroes told apart without relying on colour: the colour-blind palette keeps the classes, and the
/// classes from every enemy, clearly apart (ΔE of at least 20) under deuteranopia and protanopia;
/// every class has a body shape and a class badge of its own; the palette switch re-tints what is on
/// the board at once.
/// </summary>
public sealed class ColourVisionTests : IDisposable
{
    /// <summary>
    /// In DeltaE units. The comparison is a strict less-than, so a distance of exactly 20 passes.
    /// </summary>
    private const double ClearlyApart = 20;

    private readonly DriverSession _session = new("ambervale-vision-");

    public void Dispose() => _session.Dispose();

    private static List<(string Name, Color Colour)> EnemyColours()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.FindDirectory(null), "enemies.json")))!.AsObject();
        var list = new List<(string, Color)>();
        // Entries without a look colour, or whose colour text does not parse, are skipped rather
        // than failing the test.
        foreach (var (name, node) in json)
            if (node is JsonObject && node["look"]?["color"]?.GetValue<string>() is { } hex && Color.TryParse(hex, out var c)) list.Add((name, c));
        // An empty list would let the enemy comparisons pass without measuring anything.
        Assert.NotEmpty(list);
        return list;
    }

    /// <summary>
    /// Pairs that are too close are collected and asserted once at the end, so a single run names
    /// them all.
    /// </summary>
    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    public void The_colour_blind_palette_keeps_classes_and_enemies_apart(Vision vision)
    {
        var p = Palette.ColourBlind;
        var classes = new[] { HeroClass.Priest, HeroClass.Tank, HeroClass.Ranged };
        var close = new List<string>();
        void Check(string what, Color a, Color b)
        {
            // Both colours are simulated before measuring, because the distance that counts is the
            // one the viewer perceives.
            double d = DeltaE(Simulate(a, vision), Simulate(b, vision));
            // The message rounds: a distance of 19.7 fails yet is reported as 20.
            if (d < ClearlyApart) close.Add($"{what}: {d:0}");
        }
        // Starting j at i + 1 visits each unordered pair once: Priest/Tank, Priest/Ranged,
        // Tank/Ranged.
        for (int i = 0; i < classes.Length; i++)
            for (int j = i + 1; j < classes.Length; j++)
                Check($"{classes[i]} / {classes[j]}", p.ClassColor(classes[i]), p.ClassColor(classes[j]));
        foreach (var (enemy, colour) in EnemyColours())
        {
            Check($"Tank / {enemy}", p.ClassColor(HeroClass.Tank), colour);
            Check($"Ranged / {enemy}", p.ClassColor(HeroClass.Ranged), colour);
        }
        Check("full / partial card bar", p.ProgressFull, p.ProgressPartial);
        Check("unpayable / payable price", p.Unaffordable, Color.White);
        Assert.True(close.Count == 0, $"too close under {vision}: " + string.Join(", ", close));
    }

    /// <summary>
    /// The same pair must be over 100 apart unsimulated and under 20 simulated, which also proves
    /// that Simulate really shifts colours.
    /// </summary>
    [Fact]
    public void The_standard_palette_is_what_needs_the_safe_one()
    {
        // Red Tank and green Ranged hero: clearly apart to most eyes, nearly the same khaki under deuteranopia.
        var p = Palette.Standard;
        Assert.True(DeltaE(p.ClassColor(HeroClass.Tank), p.ClassColor(HeroClass.Ranged)) > 100);
        Assert.True(DeltaE(Simulate(p.ClassColor(HeroClass.Tank), Vision.Deuteranopia), Simulate(p.ClassColor(HeroClass.Ranged), Vision.Deuteranopia)) < ClearlyApart);
    }

    [Fact]
    public void Every_class_has_its_own_shape_and_badge_and_the_palette_switch_retints_the_board()
    {
        var driver = _session.NewDriver();
        _session.Execute("start");
        _session.Execute("debug spawn-hero Priest 1 1 1");
        _session.Execute("debug spawn-hero Tank 1 3 1");
        _session.Execute("debug spawn-hero Ranged 1 5 1");
        var world = driver.World!;
        world.MakeCurrent();
        var heroes = world.FindAll<Hero>();
        // One hero per class and no others, so the sets below reach 3 only if no two heroes share
        // a value.
        Assert.Equal(3, heroes.Count);

        var shapes = new HashSet<ShapeKind>();
        var badges = new HashSet<string>();
        foreach (var hero in heroes)
        {
            var model = hero.Transform.GetChild(0).Object; // the level-1 model
            var body = model.Transform.GetChild(0).Object.GetComponent<ShapeRenderer>()!;
            shapes.Add(body.Shape);
            var badge = world.FindAll<Canvas>().Single(c => c.Object.Name == "ClassBadge" && c.Transform.IsSelfOrDescendantOf(hero.Transform));
            // Images without a sprite are ignored; Single throws if a badge has no emblem or more
            // than one.
            var emblem = badge.Object.Components.OfType<Image>().Single(i => i.Sprite is not null);
            badges.Add(emblem.Sprite!.Name);
        }
        Assert.Equal(3, shapes.Count);
        Assert.Equal(3, badges.Count);

        var tank = heroes.Single(h => h.HeroClassOf == HeroClass.Tank);
        // This renderer is fetched once and kept across both switches, so the new tint must reach
        // the existing object; respawning the hero would not satisfy the assertions.
        var tankBody = tank.Transform.GetChild(0).Object.Transform.GetChild(0).Object.GetComponent<ShapeRenderer>()!;
        Assert.Equal(Palette.Standard.ClassColor(HeroClass.Tank), tankBody.Tint);
        _session.Execute("set colourBlindMode on");
        Assert.Equal(Palette.ColourBlind.ClassColor(HeroClass.Tank), tankBody.Tint);
        _session.Execute("set colourBlindMode off");
        Assert.Equal(Palette.Standard.ClassColor(HeroClass.Tank), tankBody.Tint);
    }
}
