using System.Numerics;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;
using Ambervale.Game.Board;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Combat;

/// <summary>
/// A hero on the board: a class (from its <see cref="HeroProperties"/>), a level, one visual model
/// per level, and an attack cycle that strikes the enemies around it every <c>Delay</c> seconds.
/// Damage follows the level only (<see cref="HeroDamage"/>). Target choice and the Priest's buff
/// zone are in the other half of this class (HeroTargeting.cs).
/// </summary>
public partial class Hero : Entity
{
    public const string MeleeAttackTrigger = "Melee Attack 01";
    public const string IdleState = "Idle";
    private const float ClassFactor = 1.875f;

    public HeroProperties? _properties;

    /// <summary>One model per level: index L−1 is shown at level L (the sixth beyond).</summary>
    public SceneObject[] mergeObjects = Array.Empty<SceneObject>();

    public WorldText? levelTMP;

    /// <summary>Tank: the strike effect.</summary>
    public ParticleEmitter? attackParticles;

    /// <summary>Ranged: the template of the projectile copied at each shot.</summary>
    public Prefab<ParticleEmitter>? projectileTemplate;

    public HeroClass _heroClass;
    public List<Enemy> _nearestEnemies = new();
    public Animator? _animator;
    public List<Enemy> _selectedEnemies = new();

    public List<ShapeRenderer> renderersToChangeBuffEffect = new();
    public Material? defaultMaterial, rimMaterial;

    /// <summary>The hero's rounded position during its last drag; zero until first dragged.</summary>
    public Vector3 placePosition;

    /// <summary>The cell used for target and buff queries.</summary>
    public Vector2Int nearestCell;

    public int _level;

    /// <summary>The animator key of the attack trigger.</summary>
    public readonly int _meleeAttack = MeleeAttackTrigger.GetHashCode(StringComparison.Ordinal);

    private readonly Action _invokedAttack;
    private readonly Action _playStrike;
    private readonly List<ShapeRenderer> _scratchRenderers = new();

    // Kept across attacks so that attacking all game long allocates nothing: the turn towards the
    // target, and the Ranged hero's projectiles (made once, flown again).
    private Tween? _turn;
    private readonly List<RangedShot> _shots = new();

    public Hero()
    {
        _invokedAttack = InvokedAttack;
        _playStrike = PlayStrike;
    }

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            UpdateLevelTextInformation();
        }
    }

    public float Damage { get; set; }

    public List<Enemy> SelectedEnemies => _selectedEnemies;

    /// <summary>The class as the configuration gives it (before initialisation copies it).</summary>
    public HeroClass HeroClassOf => _properties?.heroClass ?? _heroClass;

    public void UpdateLevelTextInformation()
    {
        if (levelTMP is not null) levelTMP.Text = _level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnCreated() => InitializeHeroData();

    public void InitializeHeroData()
    {
        if (_properties is null) return;
        if (_level <= 1) _level = _properties.Level;
        Damage = HeroDamage.ForLevel(_level);
        _animator = ModelAnimator(ModelIndex(_level));
        _heroClass = _properties.heroClass;
        _nearestEnemies = new List<Enemy>();
        _selectedEnemies = new List<Enemy>();
        UpdateLevelTextInformation();
        if (_heroClass != HeroClass.Priest)
        {
            for (int i = 0; i < mergeObjects.Length; i++)
            {
                if (!SceneObject.Exists(mergeObjects[i])) continue;
                _scratchRenderers.Clear();
                mergeObjects[i].GetComponentsInChildren(_scratchRenderers, includeInactive: false);
                renderersToChangeBuffEffect.AddRange(_scratchRenderers);
            }
        }
    }

    /// <summary>Rebuilds the class's tank matrices and shows the model of the current level.</summary>
    public void UpdateStats()
    {
        _properties?.CreateMatrix();
        for (int i = 0; i < mergeObjects.Length; i++)
            if (SceneObject.Exists(mergeObjects[i])) mergeObjects[i].SetActive(false);
        int shown = ModelIndex(_level);
        if (shown >= 0) mergeObjects[shown].SetActive(true);
        _animator = ModelAnimator(shown);
    }

    // Level L shows model L−1; beyond the last model the sixth (or the last there is) stays.
    private int ModelIndex(int level)
    {
        if (mergeObjects.Length == 0) return -1;
        int i = level - 1;
        if (i < mergeObjects.Length && i >= 0) return i;
        return i < 0 ? 0 : Math.Min(5, mergeObjects.Length - 1);
    }

    private Animator? ModelAnimator(int index)
    {
        if (index < 0 || !SceneObject.Exists(mergeObjects[index])) return null;
        return mergeObjects[index].GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnStarted()
    {
        nearestCell = entityPosition;
        if (_heroClass == HeroClass.Priest)
        {
            isBuffed = true;
            ChangeKnightEffectState(true);
        }
        SelectNearestEnemies(true);
        Attack();
    }

    /// <summary>Starts the repeating attack: the first step 0.1 s from now, then every <c>Delay</c> seconds of game time.</summary>
    public void Attack()
    {
        float delay = _properties?.Delay ?? 1f;
        if (delay <= 0f) delay = 1f;
        Repeat(_invokedAttack, 0.1f, delay);
    }

    /// <summary>One attack step (called by the repeating timer).</summary>
    public void InvokedAttack()
    {
        SelectNearestEnemies(true);
        if (_selectedEnemies.Count == 0 || !Exists(_selectedEnemies[0])) return;
        bool anyAlive = false;
        for (int i = 0; i < _selectedEnemies.Count; i++)
            if (Exists(_selectedEnemies[i]) && _selectedEnemies[i].Alive) { anyAlive = true; break; }
        if (!anyAlive) return;

        var target = _selectedEnemies[0].Transform.Position;
        var from = Transform.Position;
        float dx = target.X - from.X, dz = target.Z - from.Z;
        if (dx * dx + dz * dz > 1e-8f)
        {
            float yaw = MathF.Atan2(dx, dz) * Transform.Rad2Deg;
            _turn = World.Tweens.Rotate(Transform, new Vector3(0f, yaw, 0f), 0.25f, _turn);
        }

        _animator?.SetTrigger(MeleeAttackTrigger);

        switch (_heroClass)
        {
            case HeroClass.Priest: SimpleAttack(); break;
            case HeroClass.Tank: TankAttack(); break;
            case HeroClass.Ranged: RangeAttack(); break;
        }
    }

    private float HeroDelay => _properties?.Delay ?? 1f;

    /// <summary>The hit value before the Ranged fall-off: the class factor, and the buff bonus for Tank and Ranged.</summary>
    public float HitBase()
    {
        float value = Damage * ClassFactor;
        if (_heroClass != HeroClass.Priest && isBuffed && _properties is not null)
        {
            int m = _properties.GetConfigurationByLevel(_level).attackBuffMultiplayer;
            value += value * (m * 0.01f);
        }
        return value;
    }

    public void SimpleAttack()
    {
        float delay = HeroDelay;
        for (int i = 0; i < _selectedEnemies.Count; i++)
            Hit(_selectedEnemies[i], Damage * ClassFactor, delay, 0.6f * delay);
    }

    public void TankAttack()
    {
        float delay = HeroDelay;
        if (attackParticles is not null)
            World.Tweens.Schedule(0.6f * delay, _playStrike, target: attackParticles);
        float value = HitBase();
        for (int i = 0; i < _selectedEnemies.Count; i++)
            Hit(_selectedEnemies[i], value, delay, 0.6f * delay);
    }

    public void RangeAttack()
    {
        float heroDelay = HeroDelay;
        float value = HitBase();

        var last = _selectedEnemies[_selectedEnemies.Count - 1];
        var aim = Exists(last) ? last : _selectedEnemies[0];
        if (projectileTemplate is not null && Exists(aim))
        {
            TakeShot().Fly(Transform.Position + Vector3.UnitY, aim.Transform.Position + Vector3.UnitY);
            World.PlaySound(SoundCues.RangedShot);
        }

        float delay = 0.1f * heroDelay;
        for (int i = 0; i < _selectedEnemies.Count; i++)
        {
            Hit(_selectedEnemies[i], value, heroDelay, delay);
            value += value * -0.25f;
            delay += 0.3f;
        }
    }

    private void PlayStrike()
    {
        if (Exists(attackParticles)) attackParticles!.Play();
    }

    // A projectile that is not in the air, made from the template when every one is.
    private RangedShot TakeShot()
    {
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (!_shots[i].Exists) _shots.RemoveAt(i);
            else if (_shots[i].Ready) return _shots[i];
        }
        var emitter = projectileTemplate!.Instantiate(World, Transform.Position + Vector3.UnitY, Quaternion.Identity);
        var shot = new RangedShot(this, emitter);
        _shots.Add(shot);
        return shot;
    }

    /// <summary>The projectiles this hero has made so far (in the air or waiting).</summary>
    public IReadOnlyList<RangedShot> Shots => _shots;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        for (int i = 0; i < _shots.Count; i++) _shots[i].Discard();
        _shots.Clear();
    }

    private static void Hit(Enemy enemy, float value, float heroDelay, float delay)
    {
        if (Exists(enemy)) enemy.EntityHealth?.TakeDamage(value, heroDelay, delay);
    }

    /// <summary>Stops attacking and forgets the targets.</summary>
    public void UpdateEnemies()
    {
        for (int i = 0; i < _selectedEnemies.Count; i++)
        {
            var e = _selectedEnemies[i];
            if (Exists(e) && e.EntityHealth is not null) e.EntityHealth.wasAttacked = false;
        }
        CancelRepeat(_invokedAttack);
        _animator?.Play(IdleState);
        _nearestEnemies.Clear();
        _selectedEnemies.Clear();
    }

    /// <summary>Stops, then resumes from the new cell half a second later (real time).</summary>
    public void StopAttackAndFindNearEnemyWhenChangePosition()
    {
        UpdateEnemies();
        World.Tweens.DelayedCall(0.5f, () =>
        {
            if (!IsAlive) return;
            SelectNearestEnemies(true);
            Attack();
            if (_heroClass == HeroClass.Priest) ChangeKnightEffectState(true);
        });
    }
}
