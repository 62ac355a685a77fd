using System.Globalization;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

/// <summary>
/// Checks the values of a loaded level record against the rules' ranges and mends each one that is
/// out of them to the nearest sound value: a balance below zero or not a number to 0 (an infinite
/// one to <see cref="SaveLimits.MaxBalance"/>), a level below 1 to 1 and an absurdly high one to its
/// limit, a count below zero to 0, an occupant of a kind the game does not know (or a hero without
/// its class) dropped. Every correction is reported with the field it changed. Where the heroes,
/// boxes and pickups stand is checked when the board is rebuilt, against the board itself
/// (<see cref="LevelSaveProperties.LoadGrid"/>).
/// </summary>
public static class SaveRepair
{
    /// <summary>Mends <paramref name="record"/> in place; <paramref name="report"/> hears each correction (field, what was done).</summary>
    public static void Mend(LevelSaveProperties record, Action<string, string> report)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(report);
        var info = record.mainInfo;
        info.Gold = Balance(info.Gold, "mainInfo.Gold", report);
        info.Gems = Balance(info.Gems, "mainInfo.Gems", report);
        record.collectedGold = Balance(record.collectedGold, "collectedGold", report);
        if (float.IsNaN(info.knightPrice) || info.knightPrice < 0)
        {
            report("mainInfo.knightPrice", Show(info.knightPrice) + " is no price; read as never set (0)");
            info.knightPrice = 0;
        }
        info.summonedKnights = Count(info.summonedKnights, SaveLimits.MaxSummonedKnights, "mainInfo.summonedKnights", report);
        info.forgeLevel = Level(info.forgeLevel, SaveLimits.MaxBuildingLevel, "mainInfo.forgeLevel", report);
        info.pendingBoxes ??= new();
        for (int i = info.pendingBoxes.Count - 1; i >= 0; i--)
        {
            var box = info.pendingBoxes[i];
            if (box?.boxProperties?.heroPrefab is null)
            {
                report("mainInfo.pendingBoxes[" + Index(i) + "]", "a paid box without its hero inside was dropped");
                info.pendingBoxes.RemoveAt(i);
            }
        }
        info.queuedBoxes = Count(info.queuedBoxes, SaveLimits.MaxSummonedKnights, "mainInfo.queuedBoxes", report);

        var entries = record.gridSaves;
        for (int k = entries.Count - 1; k >= 0; k--)
        {
            var entry = entries[k];
            var e = entry.entityInfo;
            string at = "gridSaves[" + Index(k) + "]";
            if (!Enum.IsDefined(e.entityType))
            {
                report(at + ".entityType", "an occupant of the unknown kind " + ((int)e.entityType).ToString(CultureInfo.InvariantCulture) + " was dropped");
                entries.RemoveAt(k);
                continue;
            }
            switch (e.entityType)
            {
                case EntityType.Hero:
                    if (e.heroProperties is null)
                    {
                        report(at + ".heroProperties", "a hero of no known class was dropped");
                        entries.RemoveAt(k);
                        continue;
                    }
                    e.currentLevel = Level(e.currentLevel, SaveLimits.MaxHeroLevel, at + ".currentLevel", report);
                    break;
                case EntityType.Box:
                    if (e.boxProperties?.heroPrefab is null)
                    {
                        report(at + ".boxProperties", "a box without its hero inside was dropped");
                        entries.RemoveAt(k);
                        continue;
                    }
                    e.currentLevel = Level(e.currentLevel, SaveLimits.MaxHeroLevel, at + ".currentLevel", report);
                    break;
                case EntityType.Shaft:
                    e.currentLevel = Level(e.currentLevel, SaveLimits.MaxBuildingLevel, at + ".currentLevel", report);
                    e.value = Amount(e.value, at + ".value", report);
                    break;
                case EntityType.Castle:
                    e.currentLevel = Level(e.currentLevel, SaveLimits.MaxBuildingLevel, at + ".currentLevel", report);
                    break;
                case EntityType.Resource:
                    e.value = Amount(e.value, at + ".value", report);
                    e.cardProperties ??= new();
                    e.count ??= new();
                    for (int c = 0; c < e.count.Count; c++)
                        e.count[c] = Count(e.count[c], int.MaxValue, at + ".count[" + Index(c) + "]", report);
                    break;
            }
            if (e.entityType is EntityType.Enemy or EntityType.Castle || e.entityType == EntityType.Shaft && !e.activate) Health(e, at, report);
        }
    }

    // Health that cannot be used (not a number, below zero, or an attack that cannot be played out)
    // leaves the occupant at its authored health rather than killing it or making it immortal.
    private static void Health(EntityInfo e, string at, Action<string, string> report)
    {
        bool bad = !float.IsFinite(e.currentHp) || e.currentHp < 0;
        if (e.wasAttacked && (!float.IsFinite(e.takenDamage) || e.takenDamage < 0 || !float.IsFinite(e.totalSeconds)))
            bad = true;
        if (!bad) return;
        report(at + ".currentHp", "health " + Show(e.currentHp) + " (damage " + Show(e.takenDamage) + " per second) cannot be used; its authored health is kept");
        e.keepAuthoredHealth = true;
    }

    private static float Balance(float v, string field, Action<string, string> report)
    {
        if (float.IsNaN(v) || v < 0)
        {
            report(field, Show(v) + " read as 0");
            return 0;
        }
        if (float.IsPositiveInfinity(v))
        {
            report(field, "infinite, read as " + Show(SaveLimits.MaxBalance));
            return SaveLimits.MaxBalance;
        }
        return v;
    }

    private static float Amount(float v, string field, Action<string, string> report)
    {
        if (float.IsFinite(v) && v >= 0) return v;
        report(field, Show(v) + " read as 0");
        return 0;
    }

    private static int Level(int v, int max, string field, Action<string, string> report) => InRange(v, 1, max, field, report);

    private static int Count(int v, int max, string field, Action<string, string> report) => InRange(v, 0, max, field, report);

    private static int InRange(int v, int min, int max, string field, Action<string, string> report)
    {
        if (v < min)
        {
            report(field, v.ToString(CultureInfo.InvariantCulture) + " read as " + min.ToString(CultureInfo.InvariantCulture));
            return min;
        }
        if (v > max)
        {
            report(field, v.ToString(CultureInfo.InvariantCulture) + " read as " + max.ToString(CultureInfo.InvariantCulture));
            return max;
        }
        return v;
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
