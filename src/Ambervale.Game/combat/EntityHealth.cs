using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// Health of an enemy, a shaft or the castle. Hits are scheduled and land after a delay in real time.
/// Minimal until its own work lands: no hit cue yet.
/// </summary>
public sealed class EntityHealth : Component
{
    public float HealthPoints;
    public TimeSpan timeToKill;
    public float takenDamage;
    public float MaxHealth;
    public bool wasAttacked;
    public bool isCastle;

    protected override void OnStarted()
    {
        MaxHealth = HealthPoints;
        isCastle = GetComponent<Mine>() is not null;
    }

    /// <summary>Schedules one hit of <paramref name="value"/> landing <paramref name="delay"/> real seconds from now.</summary>
    public void TakeDamage(float value, float heroDelay, float delay)
    {
        wasAttacked = true;
        World.Tweens.DelayedCall(delay, () =>
        {
            if (!IsAlive) return;
            HealthPoints = Math.Clamp(HealthPoints - value, 0f, MaxHealth);
            takenDamage = heroDelay == 0 ? 0 : value / heroDelay;
            CalculateKillingTime(value, heroDelay);
        });
    }

    public void CalculateKillingTime(float heroForce, float heroDelay)
    {
        float rate = heroDelay == 0 ? 0 : heroForce / heroDelay;
        timeToKill = rate <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(HealthPoints / rate);
    }

    public void AddHealth(int value) => HealthPoints += value;
}
