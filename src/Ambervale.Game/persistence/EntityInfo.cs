using System.Text.Json.Serialization;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

/// <summary>
/// What the snapshot keeps of one board occupant. Every field is stored under its own name; the
/// fields a kind does not use keep their defaults. Card and hero configuration references are
/// stored as asset ids and come back as the shared instances.
/// </summary>
public sealed class EntityInfo
{
    public EntityType entityType;

    /// <summary>Pickup: its currency (Chest for a card chest).</summary>
    public ResourceType resourceType;

    /// <summary>Chest pickup: the cards it grants.</summary>
    public List<CardProperties> cardProperties = new();

    /// <summary>Chest pickup: the card counts, parallel to <see cref="cardProperties"/>.</summary>
    public List<int> count = new();

    /// <summary>Hero level, box level, shaft level, enemy level or the castle's enemy level.</summary>
    public int currentLevel;

    /// <summary>Health at save time (an enemy, or a shaft or castle still hostile).</summary>
    public float currentHp;

    /// <summary>Remaining time until the attackers would have killed it.</summary>
    public TimeSpan timeToKill;

    /// <summary>An active shaft: its production interval in seconds; anything still hostile: <see cref="timeToKill"/> in seconds.</summary>
    public float totalSeconds;

    /// <summary>Hero: its class configuration.</summary>
    public HeroProperties? heroProperties;

    /// <summary>Box: what it opens into.</summary>
    public GeneratedObjectProperties? boxProperties;

    /// <summary>Shaft: activated.</summary>
    public bool activate;

    /// <summary>Shaft: automated.</summary>
    public bool automated;

    /// <summary>Shaft: its amount per interval at save time; pickup: its amount.</summary>
    public float value;

    /// <summary>Damage per second it was taking.</summary>
    public float takenDamage;

    /// <summary>It was under attack.</summary>
    public bool wasAttacked;

    /// <summary>Set by the load's checks when the saved health cannot be used: the restore keeps the authored health. Never stored.</summary>
    [JsonIgnore] public bool keepAuthoredHealth;
}
