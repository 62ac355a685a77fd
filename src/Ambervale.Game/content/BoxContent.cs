using System.Numerics;
using Ambervale.Game.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// The authored values of the hero boxes and the hero button (content/boxes.json): the start price,
/// the spawn point, the generation pattern, the box descriptions in class order (the last entry is
/// the tutorial's purchase), and the jump's curve, duration and height.
/// </summary>
public sealed class BoxContent
{
    public const string FileName = "boxes.json";

    public float knightPrice { get; set; } = 10f;
    public Vector3 spawnPoint { get; set; } = new(5f, 0f, -1.6f);
    public List<HeroClass> heroGenerationPattern { get; set; } = new();
    public List<(HeroClass heroClass, bool openWithReclam)> boxDescriptions { get; set; } = new();
    public float animationDuration { get; set; } = 0.8f;
    public float jumpHeight { get; set; } = 1f;
    public BoxJumpCurve curve { get; set; } = BoxJumpCurve.Hop();

    /// <summary>Reads and checks the file; a bad file fails with its path and what is wrong in it.</summary>
    public static BoxContent Load(string path) => Parse(ContentJson.Read<BoxFile>(path), path);

    public static BoxContent Parse(string json, string path = FileName) => Parse(ContentJson.Parse<BoxFile>(json, path), path);

    public static BoxContent Parse(BoxFile file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        const string root = ContentPath.Root;
        var c = new BoxContent { knightPrice = file.KnightPrice, spawnPoint = file.SpawnPoint };
        if (!(c.knightPrice > 0)) throw ContentJson.Bad(path, ContentPath.Member(root, "knightPrice"), "\"knightPrice\" must be above 0");
        if (Math.Round(c.spawnPoint.X, MidpointRounding.ToEven) > 0 && Math.Round(c.spawnPoint.Z, MidpointRounding.ToEven) > 0)
            throw ContentJson.Bad(path, ContentPath.Member(root, "spawnPoint"), "\"spawnPoint\" must lie off the board (its cell needs x <= 0 or z <= 0)");

        if (file.HeroGenerationPattern.Count == 0)
            throw ContentJson.Bad(path, ContentPath.Member(root, "heroGenerationPattern"), "\"heroGenerationPattern\" must list at least one class");
        c.heroGenerationPattern.AddRange(file.HeroGenerationPattern);

        foreach (var box in file.BoxDescriptions) c.boxDescriptions.Add((box.HeroClass, box.OpenWithReclam));
        // Entry i describes the box of class value i; the tutorial uses entry 1 and the last one.
        string boxes = ContentPath.Member(root, "boxDescriptions");
        foreach (HeroClass hc in Enum.GetValues<HeroClass>())
        {
            int v = (int)hc;
            if (v >= c.boxDescriptions.Count || c.boxDescriptions[v].heroClass != hc)
                throw ContentJson.Bad(path, ContentPath.Item(boxes, v), $"\"boxDescriptions\"[{v}] must describe a {hc} box (entries follow the class values)");
        }

        string jump = ContentPath.Member(root, "jump");
        c.animationDuration = file.Jump.Duration;
        if (!(c.animationDuration > 0)) throw ContentJson.Bad(path, ContentPath.Member(jump, "duration"), "\"jump.duration\" must be above 0");
        c.jumpHeight = file.Jump.Height;
        if (file.Jump.Curve is { } curve)
        {
            try { c.curve = new BoxJumpCurve(curve.Times, curve.Values); }
            catch (ArgumentException e) { throw ContentJson.Bad(path, ContentPath.Member(jump, "curve"), e.Message); }
        }
        return c;
    }
}
