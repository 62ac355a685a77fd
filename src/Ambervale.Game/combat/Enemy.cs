using System.Collections;
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Combat;

/// <summary>
/// An enemy on the board, and the hostile phase of a mine shaft or the castle. It has a level, its
/// health (on the <see cref="EntityHealth"/> of the same object) grows threefold per level, and a
/// ring above it shows what is left. At zero health an enemy plays its death, leaves its pickup in
/// its cell and disappears; a shaft or the castle ends its hostile phase in its own way instead.
/// </summary>
public class Enemy : Entity
{
    public const string DieTrigger = "Die";

    /// <summary>The animator key of the death trigger, computed once for the class.</summary>
    public static readonly int DieKey = DieTrigger.GetHashCode(StringComparison.Ordinal);

    public EnemyProperties? _properties;

    /// <summary>The health on the same object (found there when not set).</summary>
    public EntityHealth? EntityHealth;

    /// <summary>The enemy's level; 0 means the configuration's level applies.</summary>
    public int Level;

    /// <summary>True until the death sequence starts; heroes skip an enemy that is not alive.</summary>
    public bool Alive = true;

    /// <summary>The pickup left behind.</summary>
    public Prefab<Resource>? _rewardResource;

    /// <summary>The health ring (a radial fill); its parent object is the ring's holder.</summary>
    public Image? radialBar;

    /// <summary>Shows the level.</summary>
    public TextLabel? levelTMP;

    /// <summary>Cards granted by a chest pickup, with their counts in <see cref="_count"/>.</summary>
    public List<CardProperties> _cardProperties = new();
    public List<int> _count = new();

    private int _levelShown = int.MinValue;
    private bool _deathStarted;

    /// <summary>The pickup this enemy left, once its death has created it (null before).</summary>
    public Resource? DroppedResource { get; private set; }

    /// <summary>The health at creation: <c>Health</c> at level 1, times 3 for every further level.</summary>
    public static float HealthForLevel(int health, int level) =>
        level == 1 ? health : health * MathF.Pow(3f, level - 1);

    protected override void OnCreated()
    {
        EntityHealth ??= GetComponent<EntityHealth>();
        if (Level == 0 && _properties is not null) Level = _properties.Level;
        if (EntityHealth is not null && _properties is not null)
            EntityHealth.HealthPoints = HealthForLevel(_properties.Health, Level);
    }

    protected override void OnFrame()
    {
        if (levelTMP is not null && _levelShown != Level)
        {
            _levelShown = Level;
            levelTMP.Text = Level.ToString(CultureInfo.InvariantCulture);
        }

        var health = EntityHealth;
        if (health is null || !health.IsAlive) return;

        if (health.HealthPoints != health.MaxHealth) UpdateRing(health);

        if (health.HealthPoints <= 0f && Alive && !isShaft && !isMine) StartDeath();
    }

    // The ring moves towards the health share by at most one full turn per second.
    private void UpdateRing(EntityHealth health)
    {
        var bar = radialBar;
        if (bar is null || !bar.IsAlive) return;
        var holder = bar.Transform.Parent?.Object;
        if (holder is not null && !holder.ActiveSelf) holder.SetActive(true);
        float target = health.MaxHealth > 0f ? Math.Clamp(health.HealthPoints / health.MaxHealth, 0f, 1f) : 0f;
        float step = World.Clock.DeltaTime;
        float gap = target - bar.FillAmount;
        bar.FillAmount = MathF.Abs(gap) <= step ? target : bar.FillAmount + MathF.Sign(gap) * step;
    }

    /// <summary>
    /// Used by the absence estimate for an enemy that died while the game was closed: a shaft's
    /// enemy role only hides its ring; any other enemy runs its death.
    /// </summary>
    public void KillEnemy()
    {
        if (isShaft)
        {
            var holder = radialBar?.Transform.Parent?.Object;
            if (holder is not null && holder.IsAlive) holder.SetActive(false);
            return;
        }
        if (Alive) StartDeath();
    }

    private void StartDeath()
    {
        if (_deathStarted) return;
        _deathStarted = true;
        StatisticsKeeper.Instance?.CountEnemyDefeated();
        StartRoutine(DeathSequence());
    }

    private IEnumerator DeathSequence()
    {
        Alive = false;
        World.PlaySound(SoundCues.EnemyDies);

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted && tutorial.CurrentPattern is { } step) step.WaitEnemyKill = false;

        GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(DieTrigger);

        Resource? pickup = null;
        if (_rewardResource is not null)
        {
            pickup = _rewardResource.Instantiate(World, Transform.Position, Quaternion.Identity);
            pickup.Object.SetActive(false);
            pickup.Transform.LocalScale = Vector3.Zero;
            DroppedResource = pickup;
        }
        var forge = World.FindFirst<Forge>();

        yield return new WaitSeconds(0.5f);

        var grid = EntityGrid.Instance;
        if (pickup is not null && pickup.IsAlive)
        {
            pickup.Object.SetActive(true);
            World.Tweens.Scale(pickup.Transform, 1f, 0.5f);
            SetDropContent(pickup, forge);
            pickup.entityPosition = entityPosition;
            grid?.SetCell(entityPosition, pickup);
        }
        else if (grid is not null && ReferenceEquals(grid.GetCell(entityPosition), this))
        {
            grid.ClearCell(entityPosition);
        }

        grid?.RefreshBuffZonesWhenEnemyDeath(entityPosition);
        World.Log.Info("Killing Enemy");
        Object.Destroy();
    }

    /// <summary>What the pickup holds, by its kind: a chest the cards, gold by level and forge, other currencies by kingdom.</summary>
    public void SetDropContent(Resource pickup, Forge? forge)
    {
        switch (pickup._resourceType)
        {
            case ResourceType.Chest:
                pickup.Value = Level;
                pickup._cardsProperties = _cardProperties;
                pickup.count = _count;
                break;
            case ResourceType.Gold:
                pickup.Value = GoldDrop(_properties?.RewardValue ?? 0f, Level, forge);
                break;
            default:
                pickup.Value = CurrencyDrop(World.Random.Range(1, 4), DataContainer.Instance?.currentLevel ?? 0);
                break;
        }
    }

    /// <summary>
    /// A gold drop: the factor times the product of the enemy's and the forge's levels, times the
    /// forge card's bonus once that card is unlocked and found. Without a forge its level counts as 1.
    /// </summary>
    public static float GoldDrop(float rewardValue, int level, Forge? forge)
    {
        int forgeLevel = forge is not null && forge.IsAlive ? forge._level : 1;
        float value = rewardValue * (level * forgeLevel);
        var card = forge is not null && forge.IsAlive ? forge.forgeCard : null;
        if (card is not null && card.Unlocked && card.Found) value *= card.BonusMultiplier;
        return value;
    }

    /// <summary>
    /// A topaz, emerald or gems drop: the draw (1, 2 or 3) times the current level index. The first
    /// kingdom has index 0; it counts as 1 there so that its drops are not worth nothing.
    /// </summary>
    public static float CurrencyDrop(int draw, int currentLevel) => draw * Math.Max(1, currentLevel);
}
