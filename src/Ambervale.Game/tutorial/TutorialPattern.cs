using System.Numerics;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>One authored tutorial step. Minimal until its own work lands.</summary>
public sealed class TutorialPattern
{
    public string StepName = "";
    public Ambervale.Engine.Transform? Target;
    public Vector3 Offset;
    public TutorialSteps MatchStep;
    public string DialogText = "";
    public bool AdditionalAction;
    public bool WaitEnemyKill;
    public float MinimumAmount;
}
