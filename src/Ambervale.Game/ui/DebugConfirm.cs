using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>
/// The question a destructive development action asks first ("Delete all saves?"): the panel
/// shows over everything with a Yes and a No button; Yes runs the action, No, Escape or a second
/// ask of the same question closes it without doing anything.
/// </summary>
public sealed class DebugConfirm : Component
{
    public SceneObject? panel;
    public TextLabel? questionTMP;

    private Action? _pending;

    /// <summary>The panel is showing a question.</summary>
    public bool IsAsking => _pending is not null;

    /// <summary>Shows <paramref name="question"/>; <paramref name="yes"/> runs only when the player answers Yes.</summary>
    public void Ask(string question, Action yes)
    {
        if (Exists(questionTMP)) questionTMP!.Text = question;
        _pending = yes;
        if (panel is { IsAlive: true }) panel.SetActive(true);
    }

    public void Yes()
    {
        var action = _pending;
        Close();
        action?.Invoke();
    }

    public void No() => Close();

    private void Close()
    {
        _pending = null;
        if (panel is { IsAlive: true }) panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (IsAsking && World.Input.GetKeyDown(Key.Escape)) Close();
    }
}
