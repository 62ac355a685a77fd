using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Combat;
using Ambervale.Game.Persistence;
using Ambervale.Game.UI;

namespace Ambervale.Game.Economy;

/// <summary>
/// The castle's strength on its panel: its health in the game's number format and, while heroes
/// are hitting it, the estimated time until it falls, from the castle's last time to kill
/// (<see cref="MainInfo.timeToKillCastle"/>). The estimate hides once no hit has landed for a few
/// seconds, since then nothing is bringing the castle down.
/// </summary>
public sealed class CastleHealthPanel : Component
{
    /// <summary>Game seconds after the last hit during which the castle counts as under attack.</summary>
    public const float AttackMemory = 3f;

    public EntityHealth? health;
    public TextLabel? healthTMP;
    public TextLabel? fallTMP;

    private float _shownHealth = float.NaN;
    private float _lastHealth = float.NaN;
    private float _lastHitTime = float.NegativeInfinity;
    private long _shownSeconds = -1;

    /// <summary>True while a hit has landed on the castle within the last <see cref="AttackMemory"/> seconds.</summary>
    public bool UnderAttack => World.Clock.Time - _lastHitTime <= AttackMemory;

    protected override void OnFrame()
    {
        var h = health;
        if (!Exists(h)) return;
        float hp = h!.HealthPoints;
        if (!float.IsNaN(_lastHealth) && hp < _lastHealth) _lastHitTime = World.Clock.Time;
        _lastHealth = hp;

        if (healthTMP is not null && hp != _shownHealth)
        {
            _shownHealth = hp;
            Span<char> buffer = stackalloc char[NumberFormat.MaxLength + 8];
            "HP ".AsSpan().CopyTo(buffer);
            int n = NumberFormat.Format(hp, buffer[3..]);
            healthTMP.SetText(buffer[..(3 + n)]);
        }

        if (fallTMP is null) return;
        bool attacked = UnderAttack && hp > 0f;
        if (fallTMP.Object.ActiveSelf != attacked) fallTMP.Object.SetActive(attacked);
        if (!attacked) return;
        var span = DataContainer.Instance?.levelSave.mainInfo.timeToKillCastle ?? h.timeToKill;
        long seconds = span <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(Math.Min(span.TotalSeconds, 359999 * 1.0));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        Span<char> text = stackalloc char[32];
        fallTMP.SetText(text[..FormatFall(seconds, text)]);
    }

    /// <summary>"Falls in 0:45", "Falls in 12:05", "Falls in 3h 07m" (at most 99h 59m).</summary>
    public static string FallText(long seconds)
    {
        Span<char> text = stackalloc char[32];
        return new string(text[..FormatFall(seconds, text)]);
    }

    /// <summary>Writes <see cref="FallText"/> into <paramref name="destination"/> (32 characters at least) without allocating; returns its length.</summary>
    public static int FormatFall(long seconds, Span<char> destination)
    {
        if (seconds < 0) seconds = 0;
        var inv = CultureInfo.InvariantCulture;
        const string prefix = "Falls in ";
        prefix.AsSpan().CopyTo(destination);
        int n = prefix.Length;
        int w;
        if (seconds < 3600)
        {
            (seconds / 60).TryFormat(destination[n..], out w, default, inv);
            n += w;
            destination[n++] = ':';
            (seconds % 60).TryFormat(destination[n..], out w, "00", inv);
            return n + w;
        }
        long hours = Math.Min(99, seconds / 3600);
        long minutes = hours == 99 && seconds >= 100 * 3600 ? 59 : seconds % 3600 / 60;
        hours.TryFormat(destination[n..], out w, default, inv);
        n += w;
        destination[n++] = 'h';
        destination[n++] = ' ';
        minutes.TryFormat(destination[n..], out w, "00", inv);
        n += w;
        destination[n++] = 'm';
        return n;
    }
}
