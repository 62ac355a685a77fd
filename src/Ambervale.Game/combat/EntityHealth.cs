using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;

namespace Ambervale.Game.Combat;

/// <summary>
/// Health of an enemy, and of a shaft or the castle while they are hostile. Hits are scheduled by
/// the heroes and land after their delay in real time; a hit whose target is gone by then is
/// dropped. Health stays within [0, <see cref="MaxHealth"/>] through hits. The numbers the level
/// record needs to estimate an absence (time to kill, damage per second, under attack) are kept here.
/// </summary>
public sealed class EntityHealth : Component
{
    /// <summary>Current health.</summary>
    public float HealthPoints;

    /// <summary>How long the last attacker, at its rate, still needs to bring the health to 0.</summary>
    public TimeSpan timeToKill;

    /// <summary>The last hit's damage per second (hit value ÷ attacker interval).</summary>
    public float takenDamage;

    /// <summary>The health when the component started.</summary>
    public float MaxHealth;

    /// <summary>A hit was scheduled since an attacker last let go.</summary>
    public bool wasAttacked;

    /// <summary>The object is the castle mine.</summary>
    public bool isCastle;

    /// <summary>The hit cue.</summary>
    public FeedbackPlayer? takeDamageFeedBack;

    private readonly Action<float, float> _land;

    public EntityHealth() => _land = Land;

    // Started after every enemy has set its health at creation.
    protected override void OnStarted()
    {
        MaxHealth = HealthPoints;
        isCastle = GetComponent<Mine>() is not null;
    }

    /// <summary>
    /// Schedules one hit of <paramref name="value"/> that lands <paramref name="delay"/> seconds of real
    /// time from now; <paramref name="heroDelay"/> is the attacker's interval.
    /// </summary>
    public void TakeDamage(float value, float heroDelay, float delay)
    {
        wasAttacked = true;
        // Targeted at this health: a hit whose target is destroyed before it lands is dropped.
        World.Tweens.Schedule(delay, _land, value, heroDelay, target: this);
    }

    private void Land(float value, float heroDelay)
    {
        // Before its start the health has no maximum yet: the current value stands in for it.
        float max = MaxHealth > 0f ? MaxHealth : MathF.Max(0f, HealthPoints);
        HealthPoints = Math.Clamp(HealthPoints - value, 0f, max);
        takenDamage = heroDelay > 0f ? value / heroDelay : 0f;
        CalculateKillingTime(value, heroDelay);
        if (Exists(takeDamageFeedBack)) takeDamageFeedBack!.Play();
        World.PlaySound(SoundCues.Hit);
    }

    /// <summary>Recomputes <see cref="timeToKill"/>: the health left at the attacker's damage per second.</summary>
    public void CalculateKillingTime(float heroForce, float heroDelay)
    {
        float rate = heroForce / heroDelay;
        // A rate of zero (or a broken interval) gives no estimate; the last one stays.
        if (!(rate > 0f) || float.IsInfinity(rate)) return;
        double seconds = HealthPoints / rate;
        timeToKill = seconds >= TimeSpan.MaxValue.TotalSeconds ? TimeSpan.MaxValue : TimeSpan.FromSeconds(seconds);
        if (isCastle)
        {
            var save = DataContainer.Instance?.levelSave;
            if (save is not null) save.mainInfo.timeToKillCastle = timeToKill;
        }
    }

    /// <summary>Adds health without clamping (used by the absence estimate).</summary>
    public void AddHealth(int value) => HealthPoints += value;
}
