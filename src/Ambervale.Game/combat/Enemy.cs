using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// An enemy on the board (also the hostile phase of a shaft or the castle).
/// Minimal until its own work lands: level, health at creation, the level label, and a plain
/// removal at zero health (no death animation or pickup yet).
/// </summary>
public class Enemy : Entity
{
    public EnemyProperties? _properties;
    public EntityHealth? EntityHealth;

    /// <summary>The enemy's level; 0 means the configuration's level applies.</summary>
    public int Level;

    public bool Alive = true;
    public WorldText? levelTMP;

    protected override void OnCreated()
    {
        EntityHealth ??= GetComponent<EntityHealth>();
        if (Level == 0) Level = _properties?.Level ?? 1;
        if (EntityHealth is not null)
        {
            float health = _properties?.Health ?? 100;
            EntityHealth.HealthPoints = Level == 1 ? health : health * MathF.Pow(3f, Level - 1);
        }
    }

    protected override void OnFrame()
    {
        if (levelTMP is not null) levelTMP.Text = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (EntityHealth is not null && EntityHealth.HealthPoints <= 0 && Alive && !isShaft && !isMine)
        {
            Alive = false;
            World.Log.Info("Killing Enemy");
            var grid = EntityGrid.Instance;
            if (grid is not null && ReferenceEquals(grid.GetCell(entityPosition), this)) grid.ClearCell(entityPosition);
            Object.Destroy();
        }
    }
}
