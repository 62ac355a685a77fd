/*
 * Sets up and drives a loaded level for tests of the windows and cards. The constructor creates
 * the log sink and the save store first, then the data container with its cards, then loads a
 * scene whose callback builds the HUD and the windows. Tests act through Toggle and Press and let
 * time pass with Step and Seconds, because nothing moves between those calls. What was saved is
 * checked through a second store on the same folder, and Dispose ends the fixture's own store and
 * folder.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.Scenes;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

/// <summary>
/// A level scene with the real windows: a data container that survives the load, a save store in a
/// temporary folder, the HUD and the windows built by <see cref="WindowsBuilder"/>, loaded at a chosen
/// build index so the cards' unlock rule sees a real kingdom. Frames are stepped by hand at 60 a second.
/// </summary>
internal sealed class WindowsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World = CardFixtures.NewWorld();
    public readonly CaptureLogSink Log = new();
    public readonly CardsTempFolder Folder = new();
    public readonly SaveStore Store;
    public readonly DataContainer Data;
    public readonly List<CardProperties> Cards;
    /// <summary>
    /// Assigned by the scene callback during the load, so it and Windows are unusable inside
    /// beforeLoad.
    /// </summary>
    public WindowsBuilder.LevelWindows Level = null!;

    public WindowsFixture(IEnumerable<CardProperties>? cards = null, int buildIndex = 1, float gems = 0f,
        IReadOnlyList<ShopItemData>? shop = null, bool hud = true, Action<WindowsFixture>? beforeLoad = null)
    {
        World.Log.AddSink(Log);
        Store = new SaveStore(GameHost.Product, Folder.Path, "save.json", World.Log, World.Assets, World.WallClock);
        World.SetService(Store);

        World.BeginBuild();
        var o = World.CreateObject("DataContainer");
        Data = o.AddComponent<DataContainer>();
        Data.useManualInitialization = true;
        World.Scenes.DontDestroyOnLoad(o);
        World.EndBuild();
        // ToList makes a new list around the caller's own card objects, so a test can watch a
        // reward through the cards it passed in.
        Cards = cards?.ToList() ?? new List<CardProperties>();
        Data.CardHolder.CollectedCards = Cards;
        // Last chance to change the store or the data before the scene is built from them; World,
        // Store, Data and Cards are ready here.
        beforeLoad?.Invoke(this);

        var scenes = new List<SceneDefinition> { new("Boot", _ => { }) };
        // Boot takes index 0, so "Level n" sits at build index n. With buildIndex 3, three levels
        // are listed and only the third is loaded; with 0, Boot is loaded and Level stays null.
        for (int i = 1; i <= buildIndex; i++)
            scenes.Add(new SceneDefinition("Level " + i, w =>
            {
                if (hud) HudBuilder.Build(w, 100f);
                Level = WindowsBuilder.Build(w, shop);
            }));
        World.Scenes.SetBuildList(scenes);
        World.Scenes.LoadScene(buildIndex);
        Step();
        Gems = gems;
        Step();
    }

    public ModalWindow_Manager Windows => Level.Manager;

    /// <summary>
    /// The setter writes both the inventory and the level record so the two agree; the getter reads
    /// the inventory only.
    /// </summary>
    public float Gems
    {
        get => Data.Inventory.Gems;
        set
        {
            Data.Inventory.Gems = value;
            Data.levelSave.mainInfo.Gems = value;
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small tolerance absorbs float error: 0.6 s gives 36 frames
    /// even if the division comes out slightly above 36, while 0.21 s (12.6) gives 13.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Opens or closes a panel and lets its animation finish (and, for a close, the panel hide).</summary>
    public void Toggle(SceneObject? panel)
    {
        Windows.EnableWindow(panel);
        Seconds(0.6f);
    }

    public void Press(Button? button)
    {
        // A missing, hidden or disabled button fails the test here with its name, instead of a
        // click that silently does nothing. One frame follows so the click can take effect.
        Assert.NotNull(button);
        Assert.True(button!.Object.ActiveInHierarchy, button.Name + " is not shown");
        Assert.True(button.SimulateClick(), button.Name + " is not interactable");
        Step();
    }

    public Button Button(string name)
    {
        // Inactive objects are searched too, so a button of a closed window is found; whether it
        // is shown is left to Press.
        var o = World.FindObject(name, includeInactive: true) ?? throw new InvalidOperationException("no object " + name);
        return o.GetComponent<Button>() ?? throw new InvalidOperationException(name + " is no button");
    }

    /// <summary>The card record as stored on disk: read back by a fresh store on the same folder.</summary>
    public CardSaver StoredCards()
    {
        // A separate store sees what reached the folder, not what the fixture's Store still holds
        // in memory.
        using var store = new SaveStore(GameHost.Product, Folder.Path, "save.json", new EngineLog(), World.Assets, World.WallClock);
        var saver = new CardSaver();
        Assert.True(saver.ReadFrom(store), "no card record on disk");
        return saver;
    }

    public bool CardRecordOnDisk
    {
        get
        {
            using var store = new SaveStore(GameHost.Product, Folder.Path, "save.json", new EngineLog(), World.Assets, World.WallClock);
            // Only asks for the key, so an absent record gives false, where StoredCards would fail
            // the test.
            return store.HasKey(CardSaver.SaveKey);
        }
    }

    public static CardProperties Card(string id, ItemRarity rarity = ItemRarity.Common, int level = 1, int count = 0,
        bool unlocked = false, bool found = false, int castle = 99, ResourceType resource = ResourceType.Gold)
    {
        var card = CardFixtures.Card(id, rarity, level, count, resource);
        card.Unlocked = unlocked;
        card.Found = found;
        // One castle value fills both requirements, so a test that needs them to differ must set
        // them on the returned card.
        card.RequiredCastle = castle;
        card.RequiredCastleHeroic = castle;
        card.Type = id + " type";
        card.Sprite = Sprite.Named("card/forge");
        return card;
    }

    public void Dispose()
    {
        // The store is closed before the folder it works in is disposed.
        Store.Dispose();
        Folder.Dispose();
    }
}
