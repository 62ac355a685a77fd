using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// The first-play tutorial director. Minimal until its own work lands: the step list, the step
/// comparison other Parts ask, the next-step event and the board entity list; no dialogs or cursor.
/// </summary>
public sealed class FirstTutorial : Singleton<FirstTutorial>
{
    public bool TutorialCompleted;
    public bool DeleteProgress;
    public int currentPattern;
    public TutorialPattern[] TutorialPatterns = Array.Empty<TutorialPattern>();

    /// <summary>Raised by the acting Parts when the current step is done.</summary>
    public UiEvent NextEvent { get; } = new();

    public List<Entity> entityList = new();

    public FirstTutorial()
    {
        NextEvent.AddListener(OnNextEvent);
    }

    /// <summary>The current step, or null when the list is empty or finished.</summary>
    public TutorialPattern? CurrentPattern =>
        currentPattern >= 0 && currentPattern < TutorialPatterns.Length ? TutorialPatterns[currentPattern] : null;

    /// <summary>True when the current step is <paramref name="step"/> with that additional-action flag; false without a step.</summary>
    public bool CompareTutorialSteps(TutorialSteps step, bool checkAdditionalAction)
    {
        var p = CurrentPattern;
        return p is not null && p.MatchStep == step && p.AdditionalAction == checkAdditionalAction;
    }

    public void RaiseNextEvent() => NextEvent.Invoke(World.Log);

    public void OnNextEvent()
    {
        if (TutorialCompleted) return;
        currentPattern++;
        if (currentPattern >= TutorialPatterns.Length) TutorialCompleted = true;
    }

    /// <summary>The board occupants, column by column.</summary>
    public void UpdateEntityList()
    {
        entityList.Clear();
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        for (int x = 0; x < grid.GridSize.X; x++)
            for (int y = 0; y < grid.GridSize.Y; y++)
            {
                var e = grid.GetCell(x, y);
                if (e is not null) entityList.Add(e);
            }
    }
}
