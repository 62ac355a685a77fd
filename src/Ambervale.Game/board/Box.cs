using System.Collections;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Board;

/// <summary>
/// A hero box on the board: it shows the class of the hero inside and, tapped once it has landed,
/// opens into that hero. The hero's level follows how many boxes were bought in this kingdom.
/// </summary>
public sealed class Box : Entity
{
    /// <summary>Seconds between the tap's feedback and the hero appearing.</summary>
    public const float OpenDelay = 0.15f;

    public GeneratedObjectProperties _properties = new();

    /// <summary>Class icons, indexed by hero class value.</summary>
    public Sprite[] iconArray = [];

    /// <summary>Emblem colours, indexed by hero class value (the emblem on the lid).</summary>
    public Color[] iconColors = [];

    public int _summonedLevel = 1;

    /// <summary>The image that shows the class icon.</summary>
    public Image? boxSprite;

    /// <summary>The coloured emblem on the lid.</summary>
    public ShapeRenderer? emblem;

    /// <summary>The short class name over the box.</summary>
    public WorldText? classLabel;

    private bool _opening;

    /// <summary>The class of the hero inside.</summary>
    public HeroClass BoxClass => _properties.heroClass;

    /// <summary>True once the box has been tapped open (the hero is on its way or out).</summary>
    public bool IsOpening => _opening;

    protected override void OnStarted()
    {
        int summoned = HUD.Instance?.summonedKnights ?? 0;
        _summonedLevel = (summoned - 1) / 8 + 1;
    }

    public void Init(GeneratedObjectProperties properties)
    {
        _properties = properties;
        int c = (int)properties.heroClass;
        if (boxSprite is not null && c < iconArray.Length) boxSprite.Sprite = iconArray[c];
        if (emblem is not null && c < iconColors.Length) emblem.Tint = iconColors[c];
        if (classLabel is not null) classLabel.Text = properties.heroClass.ToString();
    }

    protected override void OnTapped()
    {
        if (_properties.openWithReclam) return;
        if (ModalWindow_Manager.Instance is { OpenWindow: true }) return;
        // Only a box standing on the board opens, and only once: a box still in flight would put its
        // hero at the spawn point, and a second tap would bring out a second hero.
        if (_opening || !IsOnBoard()) return;
        _opening = true;
        StartRoutine(OpenTheBox());
    }

    /// <summary>True when the box has landed: the grid holds it at its own cell.</summary>
    public bool IsOnBoard()
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return false;
        return ReferenceEquals(grid.GetCell(entityPosition), this);
    }

    public IEnumerator OpenTheBox()
    {
        FeelsManager.Instance?.RunOpenBoxFeedBack(this);
        yield return new WaitSeconds(OpenDelay);

        var prefab = _properties.heroPrefab;
        if (prefab is null)
        {
            // A box without a hero stays closed on the board rather than vanishing.
            World.Log.Error("Box at " + entityPosition.X + " " + entityPosition.Y + " holds no hero template");
            _opening = false;
            yield break;
        }

        var hero = prefab.Instantiate(World, new Vector3(entityPosition.X, 0f, entityPosition.Y), Quaternion.Identity);
        hero.Initialize();
        hero._level = _summonedLevel;
        hero.UpdateLevelTextInformation();
        hero.UpdateStats();
        hero.InitializeHeroData();
        StatisticsKeeper.Instance?.ReachHeroLevel(hero._level);

        var tutorial = FirstTutorial.Instance;
        if (tutorial is not null)
        {
            tutorial.UpdateEntityList();
            if (!tutorial.TutorialCompleted && tutorial.CompareTutorialSteps(TutorialSteps.Open_Box, false))
                tutorial.RaiseNextEvent();
        }

        Object.SetActive(false);
    }
}
