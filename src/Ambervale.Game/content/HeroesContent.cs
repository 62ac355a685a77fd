using System.Text.Json;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>content/heroes.json: the configuration of each hero class, keyed by class name.</summary>
public static class HeroesContent
{
    public const string FileName = "heroes.json";

    public static Dictionary<HeroClass, HeroProperties> Load(string path) => Parse(ContentJson.ReadObject(path), path);

    public static Dictionary<HeroClass, HeroProperties> Parse(JsonElement root, string path)
    {
        var result = new Dictionary<HeroClass, HeroProperties>();
        foreach (HeroClass hc in System.Enum.GetValues<HeroClass>())
        {
            string where = $"\"{hc}\"";
            var e = ContentJson.Required(root, hc.ToString(), path, "");
            var p = new HeroProperties
            {
                heroClass = hc,
                AttackType = ContentJson.Enum<AttackType>(e, "AttackType", path, where, AttackType.Near),
                Level = ContentJson.Int(e, "Level", path, where),
                Delay = ContentJson.Float(e, "Delay", path, where),
                Damage = ContentJson.Int(e, "Damage", path, where, 100),
            };
            if (p.Level < 1) throw ContentJson.Bad(path, $"{where}.Level must be at least 1");
            if (!(p.Delay > 0)) throw ContentJson.Bad(path, $"{where}.Delay must be above 0 seconds");
            var list = ContentJson.Array(e, "configurations", path, where);
            int i = 0;
            foreach (var c in list.EnumerateArray())
            {
                string w = ContentJson.Index(where, "configurations", i);
                var cfg = new HeroProperties.MultiplierConfiguration(
                    ContentJson.Int(c, "levelNeeded", path, w),
                    ContentJson.Int(c, "multiplier", path, w, 0),
                    ContentJson.Int(c, "attackMatrixIndex", path, w, 0),
                    ContentJson.Int(c, "attackBuffMultiplayer", path, w, 0));
                if (i > 0 && cfg.levelNeeded < p.configurations[i - 1].levelNeeded)
                    throw ContentJson.Bad(path, $"{w}.levelNeeded must not be below the entry before it (the table is in ascending order)");
                p.configurations.Add(cfg);
                i++;
            }
            p.CreateMatrix();
            result[hc] = p;
        }
        return result;
    }
}
