using System.Numerics;
using System.Text.Json.Serialization;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests.Stores;

// Small stand-ins for the game's data assets and records: authored assets shared by reference,
// records with public fields that point at them, and a data asset stored whole.

public enum TestKind : byte { Hero = 0, Shaft = 1, Box = 4, Castle = 5 }

public sealed class TestCard : DataAsset
{
    public string ID = "";
    public int Level = 1;
}

public sealed class TestHero : DataAsset
{
    public float damage = 100f;
}

/// <summary>A template registered like a prefab; stored records refer to it by id.</summary>
public sealed class TestTemplate(string id) : IPrefab
{
    public string Id { get; } = id;

    public SceneObject InstantiateObject(World world, Vector3 position, Quaternion rotation, Transform? parent) =>
        throw new NotSupportedException();
}

public sealed class TestBoxInfo
{
    public IPrefab? template;
    public int level;
}

public sealed class TestEntityInfo
{
    public TestKind entityType;
    public List<TestCard> cardProperties = new();
    public List<int> count = new();
    public TestCard[] cardArray = [];
    public int currentLevel;
    public float currentHp;
    public TimeSpan timeToKill;
    public TestHero? heroProperties;
    public TestBoxInfo? boxProperties;
    public bool wasAttacked;
}

public sealed class TestMainInfo
{
    public DateTime timeWhenGameWasClosed;
    public TimeSpan idledTime;
    public float knightPrice;
    public int forgeLevel = 1;
    public float Gold;
}

/// <summary>Shaped like the level record: a template and run-only state that are not stored, three stored fields.</summary>
public class TestLevelRecordBase : DataAsset
{
    public List<TestEntityInfo> gridSaves = new();
}

public sealed class TestLevelRecord : TestLevelRecordBase
{
    [NonSerialized] public IPrefab? BoxPrefab;
    [JsonIgnore] public List<TestHero> heroPrefabs = new();
    public TestMainInfo mainInfo = new();
    [NonSerialized] public bool classNotificationInfo;
    public float collectedGold;

    public float ComputedTotal => collectedGold * 2;
}

/// <summary>A collection asset whose cards are other assets: stored whole, its cards by id.</summary>
public sealed class TestCardHolder : DataAsset
{
    public List<TestCard> CollectedCards = new();
    public TestCard? favourite;
}

public sealed class TestCardSave
{
    public string ID = "";
    public bool Unlocked;
    public bool Found;
    public int Level;
    public int Count;
    public int BonusMultiplier;
}

public sealed class TestFloats
{
    public float a;
    public float b;
    public float c;
    public double d;
    public List<float> list = new();
}

public sealed record TestPositional(string Name, int Level);

public sealed class TestGridInfo
{
    public Vector2Int entityPosition;
    public Vector3 worldPosition;
    public TestPositional? positional;
    public int[,]? matrix;
    public bool[,]? empty;
}
