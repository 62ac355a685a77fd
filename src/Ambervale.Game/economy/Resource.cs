using System.Collections;
using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.UI;
using Quillmark.Debugging;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Economy;

/// <summary>
/// A pickup a slain enemy leaves in its cell: a heap of one currency or a chest of cards. Tapping
/// it (or dropping a hero on its cell) collects it once: a currency sends ten icons from the board
/// to its HUD counter and then credits exactly <see cref="Value"/>; a chest opens and shows the card
/// reward window. A currency pickup makes its ten icons when it starts, hidden under itself, and
/// moves them to the HUD when collected, so a hundred pickups collected at once build nothing then.
/// </summary>
public sealed class Resource : Entity
{
    public const string OpenTrigger = "Open";
    public const int IconCount = 10;

    /// <summary>The amount credited; for a chest, the level of the enemy that dropped it.</summary>
    public float Value;

    public ResourceType _resourceType;

    /// <summary>Shows the amount.</summary>
    public TextLabel? valueTMP;

    /// <summary>The flying icon (a UI image).</summary>
    public Prefab<Image>? currencyIcon;

    /// <summary>Collection has begun; a pickup is collected once.</summary>
    public bool resourceTaken;

    /// <summary>The chest's animator, found among the children when it opens.</summary>
    public Animator? _animator;

    /// <summary>The cards a chest grants, with their counts in <see cref="count"/>.</summary>
    public List<CardProperties> _cardsProperties = new();
    public List<int> count = new();

    /// <summary>The icons made for the flight; they go with the pickup.</summary>
    public List<SceneObject> currencyIcons = new();

    private float _valueShown = float.NaN;

    // The flight's icons, made ahead when the pickup starts, under a hidden holder: collecting many
    // pickups in one frame then only moves their icons to the HUD instead of building them all there.
    private SceneObject? _iconHolder;
    private readonly List<Image> _iconsMade = new(IconCount);

    /// <summary>The pickup's kind (the same as <see cref="_resourceType"/>).</summary>
    public ResourceType resourceType
    {
        get => _resourceType;
        set => _resourceType = value;
    }

    protected override void OnStarted()
    {
        Initialize();
        MakeIcons();
    }

    private void MakeIcons()
    {
        if (_resourceType == ResourceType.Chest || currencyIcon is null || _iconHolder is not null) return;
        _iconHolder = World.CreateObject("currencyIcons", Transform);
        _iconHolder.SetActive(false);
        for (int i = 0; i < IconCount; i++)
            _iconsMade.Add(currencyIcon.Instantiate(World, Vector3.Zero, Quaternion.Identity, _iconHolder.Transform));
    }

    /// <summary>
    /// An icon for the flight as a child of <paramref name="hud"/>, at the world origin without
    /// rotation (as the template makes it there): one made ahead when there is one, else a new one.
    /// </summary>
    private Image TakeIcon(Prefab<Image> template, Transform hud)
    {
        while (_iconsMade.Count > 0)
        {
            var icon = _iconsMade[^1];
            _iconsMade.RemoveAt(_iconsMade.Count - 1);
            if (!icon.IsAlive) continue;
            var t = icon.Transform;
            t.SetParent(hud, false);
            t.Position = Vector3.Zero;
            t.Rotation = Quaternion.Identity;
            return icon;
        }
        return template.Instantiate(World, Vector3.Zero, Quaternion.Identity, hud);
    }

    protected override void OnFrame()
    {
        if (valueTMP is not null && !_valueShown.Equals(Value))
        {
            _valueShown = Value;
            valueTMP.Text = HUD.Humanize(Value);
        }

        // Development aid: while M is held, every pickup on the board adds 10000 gold a frame.
        if (World.Input.GetKey(Key.M) && QuillmarkDebugging.IsDevelopment)
            DataContainer.Instance?.Inventory.ChangeResourceData(10000f, ResourceType.Gold, false);
    }

    protected override void OnTapped()
    {
        if (ModalWindow_Manager.Instance is { OpenWindow: true }) return;
        StartRoutine(CollectCurrency());
    }

    /// <summary>The collection (also started by the selection manager when a hero is dropped on the pickup).</summary>
    public IEnumerator CollectCurrency()
    {
        if (resourceTaken || !IsAlive) yield break;
        resourceTaken = true;

        if (_resourceType == ResourceType.Chest)
        {
            OpenChest();
            yield break;
        }

        FeelsManager.Instance?.RunCoinCollectFeedBack(Transform);
        World.PlaySound(_resourceType == ResourceType.Gems ? SoundCues.Gems : SoundCues.Coins);
        VibrationController.Instance?.PlayVibration("coin_collect");
        yield return new WaitSeconds(0.2f);
        if (!IsAlive) yield break;

        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetActive(false);

        var hud = HUD.Instance;
        var cam = World.MainCamera;
        var destination = hud?.ReturnResourceTransform(_resourceType)?.Object.GetComponent<RectTransform>();
        if (hud is not null && cam is not null && currencyIcon is not null)
        {
            var p = cam.WorldToScreenPoint(Transform.Position);
            var start = new Vector2(p.X, p.Y);
            for (int i = 0; i < IconCount; i++)
            {
                var icon = TakeIcon(currencyIcon, hud.Transform);
                icon.GetComponent<RectTransform>()?.SetScreenPivot(start);
                icon.Transform.LocalScale = Vector3.Zero;
                currencyIcons.Add(icon.Object);
            }
            for (int i = 0; i < currencyIcons.Count; i++)
            {
                CurrencyIconFlight.Fly(World, currencyIcons[i], start, destination);
                yield return new WaitRealSeconds(0.05f);
                if (!IsAlive) yield break;
            }
        }

        DataContainer.Instance?.Inventory.ChangeResourceData(Value, _resourceType, false);

        yield return new WaitSeconds(0.5f);
        if (!IsAlive) yield break;
        LeaveCell();
        Object.Destroy();
    }

    private void OpenChest()
    {
        World.PlaySound(SoundCues.BoxOpens);
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _animator?.SetTrigger(OpenTrigger);
        World.Tweens.Scale(Transform, 0f, 0.5f);
        World.Tweens.DelayedCall(0.5f, () =>
        {
            // A chest whose scene has gone meanwhile opens nothing in the next one.
            if (!IsAlive) return;
            var windows = ModalWindow_Manager.Instance;
            // A chest without cards has nothing to show: no empty reward window.
            if (windows is not null && _cardsProperties.Count > 0 && count.Count > 0)
            {
                windows.EnableWindow(windows._cardRewardPanel);
                windows.UpdateCardRewardInfo(_cardsProperties, count, true);
            }
            LeaveCell();
            Object.Destroy();
        });
    }

    private void LeaveCell()
    {
        var grid = EntityGrid.Instance;
        if (grid is not null && ReferenceEquals(grid.GetCell(entityPosition), this)) grid.ClearCell(entityPosition);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < currencyIcons.Count; i++)
            if (SceneObject.Exists(currencyIcons[i])) currencyIcons[i].Destroy();
        currencyIcons.Clear();
    }
}
