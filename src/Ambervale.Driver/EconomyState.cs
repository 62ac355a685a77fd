/*
 * Reads the live game objects and writes their economy figures into the state's JSON, changing
 * nothing in the game. Report looks up the forge, the shafts, the castle and the player's data in
 * the world, and builds one object for each it finds; a missing forge, castle or data container
 * simply leaves its keys out. Phase condenses a shaft's flags and its collect button into one
 * word, and Round shortens the fill values. AutoplayView reads the prices, phases, fills and cards
 * back by these key names, so renaming a key here silently resets the matching field there.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;

namespace Ambervale.Driver;

/// <summary>
/// The driver's "economy" part of the state: the forge, every shaft, the castle and the cards, as a
/// player would read them off the screen (levels, prices, production fill, health, what is shown).
/// The forge's own fields also stand at the top of the state as "forge".
/// </summary>
public static class EconomyState
{
    public static void Report(World world, JsonObject o)
    {
        var economy = new JsonObject();

        var forge = world.FindFirst<Forge>();
        if (forge is not null)
        {
            // Built separately from the economy's forge object below, since a JsonNode can have
            // only one parent and could not be attached in both places. The upgrade price is the
            // same field under two keys.
            o["forge"] = new JsonObject
            {
                ["level"] = forge._level,
                ["goldAmount"] = forge.goldAmount,
                ["upgradePrice"] = forge._upgradePrice,
                ["rewardFromForge"] = forge.rewardFromForge,
            };
            economy["forge"] = new JsonObject
            {
                ["level"] = forge._level,
                ["price"] = forge._upgradePrice,
                ["batch"] = forge.goldAmount,
                ["lastPaid"] = forge.rewardFromForge,
                ["fill"] = Round(forge._radialBar?.FillAmount ?? 0f),
                ["progress"] = Round(forge._progressFill?.FillAmount ?? 0f),
                ["working"] = forge.ForgeCollectionFlag,
                ["card"] = forge.forgeCard?.ID,
            };
        }

        // Written even when no shaft is found, so readers get an empty array, unlike the forge and
        // castle keys.
        var shafts = new JsonArray();
        var found = new List<MineShaft>();
        world.FindAll(found);
        foreach (var s in found)
        {
            // A shaft without a health component reports null for both hp and maxHp, not 0.
            var health = s.GetComponent<EntityHealth>();
            shafts.Add(new JsonObject
            {
                ["name"] = s.Name,
                ["resource"] = s._resourceType.ToString(),
                ["level"] = s._level,
                ["activated"] = s.Activated,
                ["automated"] = s.Automated,
                ["hostile"] = s.isEnemy,
                ["hp"] = health?.HealthPoints,
                ["maxHp"] = health?.MaxHealth,
                ["fill"] = Round(s.Fill),
                ["amount"] = s.AmountPerCycle,
                ["price"] = s._upgradePrice,
                ["progress"] = Round(s._upgradeProgress?.FillAmount ?? 0f),
                ["phase"] = Phase(s),
                ["card"] = s.ShaftCard?.ID,
                ["requiredLevel"] = s.RequiredLevel,
                ["requiredRarity"] = s.RequiredRarity.ToString(),
            });
        }
        economy["shafts"] = shafts;

        var castle = world.FindFirst<Mine>();
        if (castle is not null)
        {
            var health = castle.GetComponent<EntityHealth>();
            // The level comes from the stored enemy component if there is one, otherwise from a
            // lookup on the object. "open" needs the button to exist, be alive and be active
            // itself.
            economy["castle"] = new JsonObject
            {
                ["name"] = castle.Name,
                ["level"] = castle._enemyComponent?.Level ?? castle.GetComponent<Enemy>()?.Level,
                ["hostile"] = castle.isEnemy,
                ["hp"] = health?.HealthPoints,
                ["maxHp"] = health?.MaxHealth,
                ["activated"] = castle.Activated,
                ["open"] = castle.activateButton is { } b && b.IsAlive && b.ActiveSelf,
            };
        }

        var data = DataContainer.Instance;
        if (data is not null)
        {
            var cards = new JsonArray();
            foreach (var c in data.CardHolder.CollectedCards)
            {
                // Empty entries are skipped, so a card's index in this array may differ from its
                // index in the collection.
                if (c is null) continue;
                cards.Add(new JsonObject
                {
                    ["id"] = c.ID,
                    ["level"] = c.Level,
                    ["count"] = c.Count,
                    ["found"] = c.Found,
                    ["unlocked"] = c.Unlocked,
                    ["bonusMultiplier"] = c.BonusMultiplier,
                });
            }
            economy["cards"] = cards;
            economy["kingdomRewardDue"] = data.levelSave.mainInfo.TakeKingdomReward;
        }

        o["economy"] = economy;
    }

    /// <summary>What the shaft shows: hostile, ruin (waiting to be built), producing, full (waiting to be collected) or automated.</summary>
    public static string Phase(MineShaft s)
    {
        // The order of tests decides the word. Activation comes first, so an inactive shaft is
        // never "producing", and automation comes before the button, so an automated shaft is not
        // "full" even with its collect button showing.
        if (!s.Activated) return s.isEnemy ? "hostile" : "ruin";
        if (s.Automated) return "automated";
        return s.collectButton is { } b && b.IsAlive && b.ActiveSelf ? "full" : "producing";
    }

    /// <summary>
    /// Widening a float exposes its binary error: 0.1f becomes about 0.1000000015, and four
    /// decimals bring it back to 0.1.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 4);
}
