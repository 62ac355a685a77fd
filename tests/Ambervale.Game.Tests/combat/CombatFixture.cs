using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Scenes;
using Ambervale.Game.Tests.Board;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

/// <summary>
/// The board fixture plus what a fight and its pickups need: the pickup templates, the data
/// container (inventory and level record), the HUD the icons fly to, a window manager with a card
/// reward panel, and a forge. Enemies come from the real enemy builder.
/// </summary>
internal sealed class CombatFixture
{
    public BoardFixture Board { get; } = new();
    public World World => Board.World;
    public EntityGrid Grid => Board.Grid;
    public DataContainer Data { get; }
    public HUD Hud { get; }
    public ModalWindow_Manager Windows { get; }
    public Forge Forge { get; }
    public Inventory Inventory => Data.Inventory;

    public CombatFixture(int forgeLevel = 1)
    {
        var w = World;
        w.MakeCurrent();
        PickupBuilder.Register(w);

        w.BeginBuild();
        var data = w.CreateObject("DataContainer").AddComponent<DataContainer>();
        data.useManualInitialization = true;
        w.EndBuild();
        Data = data;

        Hud = HudBuilder.Build(w, 100f);

        w.BeginBuild();
        var windows = w.CreateObject("ModalWindow_Manager").AddComponent<ModalWindow_Manager>();
        var panel = w.CreateObject("_cardRewardPanel", windows.Transform);
        panel.SetActive(false);
        windows._cardRewardPanel = panel;
        Forge = w.CreateObject("Forge").AddComponent<Forge>();
        w.EndBuild();
        Windows = windows;

        Board.Frames(1);
        Forge._level = forgeLevel;
    }

    public void Frames(int n) => Board.Frames(n);

    public void Seconds(float s) => World.StepSeconds(s, 1f / 60f);

    /// <summary>An enemy of a made-up kind built as a level builds its enemies.</summary>
    public Enemy Enemy(int x, int y, int health = 100, int level = 1, ResourceType drop = ResourceType.Gold, float rewardValue = 5f)
    {
        World.MakeCurrent();
        var properties = new EnemyProperties { Level = 1, Health = health, RewardValue = rewardValue };
        var kind = new EnemyKind { name = "Foe", drop = drop };
        var enemy = EnemyBuilder.Build(World, null, new Vector2Int(x, y), properties, kind, level);
        enemy.Initialize();
        return enemy;
    }

    /// <summary>A pickup of a type and value standing on a cell (as the level record restores one).</summary>
    public Resource Pickup(int x, int y, ResourceType type, float value)
    {
        World.MakeCurrent();
        var pickup = PickupBuilder.Prefab(World, type)!.Instantiate(World, new Vector3(x, 0f, y), Quaternion.Identity);
        pickup.Value = value;
        return pickup;
    }

    public Hero Hero(HeroClass c, int level, int x, int y) => Board.Hero(c, level, x, y);

    /// <summary>Deals a hit that lands at once (on the next frame).</summary>
    public void Kill(Enemy enemy)
    {
        World.MakeCurrent();
        enemy.EntityHealth!.TakeDamage(1e9f, 1f, 0f);
    }
}
