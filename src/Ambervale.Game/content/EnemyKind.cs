using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// What content/enemies.json says about an enemy kind beyond its <see cref="EnemyProperties"/>: the
/// pickup it leaves, the cards a chest drop holds, and how it looks.
/// </summary>
public sealed class EnemyKind
{
    /// <summary>One card of a chest drop: the card's id in content/cards.json and how many copies.</summary>
    public sealed record CardCount(string card, int count);

    public string name { get; set; } = "";
    public ResourceType drop { get; set; } = ResourceType.Gold;
    public List<CardCount> cards { get; set; } = new();

    /// <summary>The body's shape, colour and size (1 = a cell's usual enemy).</summary>
    public ShapeKind shape { get; set; } = ShapeKind.Sphere;
    public Color color { get; set; } = new(0.35f, 0.5f, 0.25f);
    public float size { get; set; } = 1f;
}
