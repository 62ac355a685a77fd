using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// One authored tutorial step: what completes it (<see cref="MatchStep"/> with its variant), what the
/// dialog says, where the sword cursor points and how it bobs, and the step's waits and switches.
/// </summary>
public sealed class TutorialPattern
{
    /// <summary>Reported to analytics when the step starts.</summary>
    public string StepName = "";

    /// <summary>What the cursor points at; unset lets the step pick the first box or hero on the board.</summary>
    public Transform? Target;

    /// <summary>Tried in order when the target's board cell is occupied.</summary>
    public Transform[] AlternativeTargets = Array.Empty<Transform>();

    /// <summary>The cursor's rest offset from the target.</summary>
    public Vector3 Offset;

    /// <summary>The axis the cursor bobs along.</summary>
    public FingerAnimation.Direction Direction = FingerAnimation.Direction.Y;

    /// <summary>The kind of player action that completes the step.</summary>
    public TutorialSteps MatchStep;

    public string DialogText = "";

    /// <summary>Selects the step kind's variant.</summary>
    public bool AdditionalAction;

    public bool HideDialog;
    public bool HideCursor;

    /// <summary>Lock the hero-box button during this step.</summary>
    public bool LockGeneration;

    /// <summary>The target is a UI element: the UI cursor, and no cell highlight.</summary>
    public bool OnUI;

    /// <summary>With no target: pick the first box rather than the first hero.</summary>
    public bool TargetBox;

    /// <summary>The step waits until an enemy dies (cleared by the enemy's death).</summary>
    public bool WaitEnemyKill;

    /// <summary>Switch the forge's collection on when the step starts.</summary>
    public bool EnableForge;

    /// <summary>Gold the player must hold before the step shows.</summary>
    public float MinimumAmount;

    /// <summary>True when the player holds at least <see cref="MinimumAmount"/> gold.</summary>
    public bool HaveEnoughGold()
    {
        float gold = DataContainer.Instance?.Inventory.Gold ?? 0f;
        return MinimumAmount <= gold;
    }

    /// <summary>Writes the step's target (only when it is set), offset and direction into a cursor's fields.</summary>
    public void AssignValues(ref Transform? target, out Vector3 offset, out FingerAnimation.Direction direction)
    {
        if (Target is not null) target = Target;
        offset = Offset;
        direction = Direction;
    }
}
