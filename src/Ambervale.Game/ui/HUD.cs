using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.UI;

/// <summary>
/// The heads-up display of a level: the four balances counting smoothly towards the inventory, the
/// hero-box button with its price and "Lvl" label, the kingdom label, the card-upgrade badge and the
/// free-camera toggle. It also offers the shared number format and affordability check.
/// </summary>
public sealed class HUD : Singleton<HUD>
{
    /// <summary>Rate at which the gems label counts, per second.</summary>
    public const float GemsCountRate = 500f;

    public bool FreeMode;

    public TextLabel? _goldTMP;
    public Transform? GoldTransform;
    public TextLabel? _topazTMP;
    public Transform? TopazTransform;
    public TextLabel? _emeraldTMP;
    public Transform? EmeraldTransform;
    public TextLabel? _gemsTMP;
    public Transform? GemsTransform;

    public TextLabel? _kingdomLevelTMP;

    /// <summary>Looks of the hero-box button: 0 while unaffordable, 1 while affordable.</summary>
    public SceneObject[] _buttonPhases = [];
    public Button? knightButton;
    public float knightPrice = 100f;
    public TextLabel? _knightPriceTMP;
    public TextLabel? _knightLevelTMP;

    public float newGold, newTopaz, newEmerald, newGems;
    public float oldGold, oldTopaz, oldEmerald, oldGems;

    public int summonedKnights;
    public SceneObject? UpgradeIndicator;

    public Inventory? _inventory;
    public CardHolder? _cardHolder;

    public bool lastAvailable;
    public bool availability;

    public bool _levelChangerFlag;
    public LevelChangerLerp? levelChangerLerpIn;
    public LevelChangerLerp? levelChangerLerpOut;

    public Vector3 _cameraInitialPosition;
    public Quaternion _cameraInitialRotation = Quaternion.Identity;

    // Last values written to each label, so a label's text is only rebuilt when its number changes.
    private readonly LabelCache _goldShown = new(), _topazShown = new(), _emeraldShown = new(), _gemsShown = new(), _priceShown = new();
    private int _levelShownFor = int.MinValue;

    public static string Humanize(float number) => NumberFormat.Humanize(number);

    protected override void OnStarted()
    {
        var container = DataContainer.Instance;
        container?.levelSave.LoadResources();
        _inventory = container?.Inventory;
        _cardHolder = container?.CardHolder;

        if (_inventory is not null)
        {
            newGold = _inventory.Gold;
            newTopaz = _inventory.Topaz;
            newEmerald = _inventory.Emerald;
            newGems = _inventory.Gems;
        }

        int buildIndex = World.Scenes.ActiveScene.BuildIndex;
        if (_kingdomLevelTMP is not null)
            _kingdomLevelTMP.Text = "Kingdom " + buildIndex.ToString(CultureInfo.InvariantCulture);

        if (_inventory is not null) _inventory.lastChangeSum = 1f;

        ShowUpgradeAvailability(_cardHolder is not null && _cardHolder.IsAvailableCardsToUpgrade(_cardHolder.CollectedCards));

        AnalyticsManager.Instance?.Track_Start(buildIndex);
    }

    protected override void OnFrame()
    {
        var inventory = _inventory;
        if (inventory is not null)
        {
            float step = inventory.lastChangeSum * World.Clock.DeltaTime;
            oldGold = inventory.Gold;
            newGold = CountTowards(newGold, oldGold, step);
            Show(_goldTMP, _goldShown, newGold);

            oldTopaz = inventory.Topaz;
            newTopaz = CountTowards(newTopaz, oldTopaz, step);
            Show(_topazTMP, _topazShown, newTopaz);

            oldEmerald = inventory.Emerald;
            newEmerald = CountTowards(newEmerald, oldEmerald, step);
            Show(_emeraldTMP, _emeraldShown, newEmerald);

            oldGems = inventory.Gems;
            newGems = CountTowards(newGems, oldGems, GemsCountRate * World.Clock.DeltaTime);
            Show(_gemsTMP, _gemsShown, newGems);
        }

        Show(_knightPriceTMP, _priceShown, knightPrice);

        if (_knightLevelTMP is not null && _levelShownFor != summonedKnights)
        {
            _levelShownFor = summonedKnights;
            _knightLevelTMP.Text = LevelLabel(summonedKnights);
        }

        if (World.Clock.FrameCount % 2 == 0) KnightAvailability();
    }

    /// <summary>Moves a shown value towards the balance by at most <paramref name="step"/>.</summary>
    public static float CountTowards(float shown, float balance, float step)
    {
        if (MathF.Abs(balance - shown) <= step) return balance;
        return balance - shown >= 0 ? shown + step : shown - step;
    }

    /// <summary>
    /// The "Lvl" text of the next box after <paramref name="summoned"/> purchases: (summoned / 8) + 0.5
    /// with group separators and no decimals, the midpoint rounded away from zero (the standard
    /// "n0" format alone would round it to even).
    /// </summary>
    public static string LevelLabel(int summoned)
    {
        float value = (float)(summoned / 8) + 0.5f;
        return "Lvl " + MathF.Round(value, MidpointRounding.AwayFromZero).ToString("n0", CultureInfo.InvariantCulture);
    }

    /// <summary>True when the last-read balance plus <paramref name="_value"/> is at least zero.</summary>
    public bool CheckPurchaseAvailability(float _value, ResourceType _resourceType) => _resourceType switch
    {
        ResourceType.Gold => oldGold + _value >= 0,
        ResourceType.Topaz => oldTopaz + _value >= 0,
        ResourceType.Emerald => oldEmerald + _value >= 0,
        ResourceType.Gems => oldGems + _value >= 0,
        _ => false,
    };

    /// <summary>The icon of a currency: the sprite of the image on its HUD counter.</summary>
    public Sprite? ReturnResourceIcon(ResourceType _resourceType)
    {
        var t = ReturnResourceTransform(_resourceType);
        return t?.Object.GetComponent<Image>()?.Sprite;
    }

    /// <summary>The HUD counter a currency's icons fly to.</summary>
    public Transform? ReturnResourceTransform(ResourceType _resourceType) => _resourceType switch
    {
        ResourceType.Gold => GoldTransform,
        ResourceType.Topaz => TopazTransform,
        ResourceType.Emerald => EmeraldTransform,
        ResourceType.Gems => GemsTransform,
        _ => null,
    };

    /// <summary>Shows the card-upgrade badge (it grows in) or hides it at once.</summary>
    public void ShowUpgradeAvailability(bool flag)
    {
        var badge = UpgradeIndicator;
        if (!SceneObject.Exists(badge)) return;
        badge!.SetActive(flag);
        // A new call replaces a grow or shrink still running, so the two never fight over the scale.
        World.Tweens.Kill(badge.Transform);
        World.Tweens.Scale(badge.Transform, flag ? 1f : 0f, 0.5f);
    }

    /// <summary>Refreshes the hero-box button: interactable and the affordable look while the shown gold covers the price.</summary>
    public void KnightAvailability()
    {
        availability = oldGold - knightPrice >= 0;
        if (knightButton is not null) knightButton.Interactable = availability;
        for (int i = 0; i < _buttonPhases.Length; i++)
            if (SceneObject.Exists(_buttonPhases[i])) _buttonPhases[i].SetActive(false);
        int look = availability ? 1 : 0;
        if (look < _buttonPhases.Length && SceneObject.Exists(_buttonPhases[look])) _buttonPhases[look].SetActive(true);
        lastAvailable = availability;
    }

    /// <summary>The hero-box button's click: queue a box, and report the tutorial step when it asks for it.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The HUD's hero-box button handler, bound to the button on the HUD instance.")]
    public void GenerateKnight()
    {
        BoxPlacement.Instance?.EnqueueBox();
        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null && !tutorial.TutorialCompleted && tutorial.CompareTutorialSteps(TutorialSteps.Generate_Hero, false))
            tutorial.RaiseNextEvent();
    }

    /// <summary>Toggles free-camera mode: the HUD fades out and the camera's pose is kept to come back to.</summary>
    public void ChangeFreeModeFlag()
    {
        var cam = World.MainCamera;
        var group = Transform.Parent?.Object.GetComponent<CanvasGroup>();
        if (!FreeMode)
        {
            if (cam is not null)
            {
                _cameraInitialPosition = cam.Transform.Position;
                _cameraInitialRotation = cam.Transform.Rotation;
            }
            if (group is not null)
            {
                group.Alpha = 0f;
                // Hidden buttons take no presses: a tap in the wide view must not buy or open anything.
                group.BlocksRaycasts = false;
            }
            FreeMode = true;
        }
        else
        {
            if (cam is not null)
            {
                cam.Transform.Position = _cameraInitialPosition;
                cam.Transform.Rotation = _cameraInitialRotation;
            }
            if (group is not null)
            {
                group.Alpha = 1f;
                group.BlocksRaycasts = true;
            }
            FreeMode = false;
        }
    }

    // ------------------------------------------------------------------ debug operations

    public void DeleteAllSaves()
    {
        var container = DataContainer.Instance;
        if (container is null)
        {
            World.Log.Error("No DataContainer, Sorry");
            return;
        }
        container.ClearData(true);
    }

    public void TestSaveData()
    {
        var container = DataContainer.Instance;
        var store = World.GetService<SaveStore>();
        if (container is null || store is null) return;
        container.CardSaver.WriteTo(store, container.CardHolder.CollectedCards);
        store.Save();
    }

    public void TestChangeLevel(int level)
    {
        var manager = LevelManager.Instance;
        if (manager is null) return;
        StartRoutine(manager.LoadLevelByNumber(level));
    }

    public void TestGiveMoney() => _inventory?.ChangeResourceData(1e25f, ResourceType.Gold, true);

    public void TestAppearLevelChanger()
    {
        bool wasShown = _levelChangerFlag;
        _levelChangerFlag = !_levelChangerFlag;
        if (!wasShown) levelChangerLerpIn?.Play();
        else levelChangerLerpOut?.Play();
    }

    // Rewrites a label only when its value changes; the text is formatted into the label's own
    // buffer, so a label that counts (or stands still) costs no allocation per frame.
    private static void Show(TextLabel? label, LabelCache cache, float value)
    {
        if (label is null) return;
        if (cache.Valid && cache.Value.Equals(value)) return;
        cache.Valid = true;
        cache.Value = value;
        NumberFormat.Show(label, value);
    }

    private sealed class LabelCache
    {
        public bool Valid;
        public float Value;
    }
}
