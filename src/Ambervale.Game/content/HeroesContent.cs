/*
 * Turns the hero file into one HeroProperties per HeroClass. Load reads the JSON and hands it to
 * Parse, which walks the enum rather than the file, so the returned dictionary has an entry for
 * each class or the call throws. Each hero is filled, checked and given its configuration table
 * before CreateMatrix runs on it.
 */
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>content/heroes.json: the configuration of each hero class, keyed by class name.</summary>
public static class HeroesContent
{
    public const string FileName = "heroes.json";

    public static Dictionary<HeroClass, HeroProperties> Load(string path) => Parse(ContentJson.Read<HeroesFile>(path), path);

    public static Dictionary<HeroClass, HeroProperties> Parse(HeroesFile file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        var result = new Dictionary<HeroClass, HeroProperties>();
        foreach (HeroClass hc in System.Enum.GetValues<HeroClass>())
        {
            string at = ContentPath.Member(ContentPath.Root, hc.ToString());
            // A value added to HeroClass also needs an arm in HeroesFile.For, otherwise this call
            // throws ArgumentOutOfRangeException.
            var e = file.For(hc);
            var p = new HeroProperties
            {
                heroClass = hc,
                AttackType = e.AttackType,
                Level = e.Level,
                Delay = e.Delay,
                Damage = e.Damage,
            };
            if (p.Level < 1) throw ContentJson.Bad(path, ContentPath.Member(at, "Level"), $"\"{hc}\".Level must be at least 1");
            // Written as a negated comparison so that NaN is refused along with zero and
            // negatives.
            if (!(p.Delay > 0)) throw ContentJson.Bad(path, ContentPath.Member(at, "Delay"), $"\"{hc}\".Delay must be above 0 seconds");
            string list = ContentPath.Member(at, "configurations");
            for (int i = 0; i < e.Configurations.Count; i++)
            {
                var c = e.Configurations[i];
                var cfg = new HeroProperties.MultiplierConfiguration(c.LevelNeeded, c.Multiplier, c.AttackMatrixIndex, c.AttackBuffMultiplayer);
                // Equal neighbours pass: levels 1, 5, 5 load, while 1, 5, 3 fail at index 2
                // because 3 is below 5.
                if (i > 0 && cfg.levelNeeded < p.configurations[i - 1].levelNeeded)
                    throw ContentJson.Bad(path, ContentPath.Member(ContentPath.Item(list, i), "levelNeeded"),
                        "must not be below the entry before it (the table is in ascending order)");
                p.configurations.Add(cfg);
            }
            // Runs after the loop, once the hero's fields and configurations are all in place.
            p.CreateMatrix();
            result[hc] = p;
        }
        return result;
    }
}
