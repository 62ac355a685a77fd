namespace Ambervale.Game;

/// <summary>
/// Plays named haptic presets. Minimal until its own work lands: it only remembers the last key asked for.
/// </summary>
public sealed class VibrationController : Singleton<VibrationController>
{
    public string lastKey = "";

    public void PlayVibration(string _key) => lastKey = _key;
}
