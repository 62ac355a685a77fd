using System.Collections;
using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Timing;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;
using Ambervale.Game.Services;
using Ambervale.Game.UI;

namespace Ambervale.Game.Economy;

/// <summary>
/// The castle mine: the kingdom's final target. It stands hostile (an <see cref="Enemy"/> and an
/// <see cref="EntityHealth"/> on the same object) until the heroes wear it down; then it collapses
/// and offers an activate button that finishes the kingdom. On the next level's start the castle
/// there shows the finished kingdom's card reward, once.
/// </summary>
public sealed class Mine : Entity
{
    /// <summary>The passage to the next level has begun.</summary>
    public bool Activated;

    /// <summary>Authored; no rule reads it.</summary>
    public bool Automated;

    public EntityHealth? EntityHealth;
    public Enemy? _enemyComponent;

    /// <summary>Cue of the collapse.</summary>
    public FeedbackPlayer? destroyFeedBack;

    /// <summary>Cue of the moment the health reaches zero.</summary>
    public FeedbackPlayer? activateFeedBack;

    /// <summary>Shown while the castle stands (its level and health ring).</summary>
    public SceneObject? destroyProgressPanel;

    /// <summary>Finishes the kingdom.</summary>
    public SceneObject? activateButton;

    /// <summary>The build index of the active scene: the kingdom number.</summary>
    public int sceneIndex;

    private bool _collapsing;
    private readonly Action _removeEnemy;

    public Mine() => _removeEnemy = RemoveEnemy;

    protected override void OnStarted()
    {
        EntityHealth = GetComponent<EntityHealth>();
        _enemyComponent = GetComponent<Enemy>();
        sceneIndex = World.Scenes.ActiveScene.BuildIndex;

        var data = DataContainer.Instance;
        if (sceneIndex > 1 && data is not null && data.levelSave.mainInfo.TakeKingdomReward)
        {
            var rewards = data.KingdomRewards;
            int i = sceneIndex - 2;
            var windows = ModalWindow_Manager.Instance;
            if (rewards is not null && i < rewards.Length && rewards[i] is { } reward && windows is not null
                && reward.RewardCards.Count > 0 && reward.Count.Count > 0)
            {
                windows.UpdateCardRewardInfo(reward.RewardCards, reward.Count, true);
                windows.EnableWindow(windows._cardRewardPanel);
            }
            // Shown or not (no entry for this kingdom), the reward is no longer due.
            data.levelSave.mainInfo.TakeKingdomReward = false;
        }
    }

    protected override void OnFrame()
    {
        if (!_collapsing && Exists(EntityHealth) && Exists(_enemyComponent) && EntityHealth!.HealthPoints <= 0f)
        {
            activateFeedBack?.Play();
            RunDeathSequence();
        }
    }

    /// <summary>Starts the collapse (also used by the save restore for a castle that fell during the absence).</summary>
    public void RunDeathSequence()
    {
        if (_collapsing) return;
        _collapsing = true;
        StartRoutine(Collapse());
    }

    private IEnumerator Collapse()
    {
        var ring = _enemyComponent?.radialBar?.Transform.Parent?.Object;
        if (SceneObject.Exists(ring)) ring!.SetActive(false);

        World.Tweens.DelayedCall(0.12f, _removeEnemy);
        if (Exists(EntityHealth)) World.Destroy(EntityHealth!);
        EntityHealth = null;

        destroyFeedBack?.Play();
        World.PlaySound(SoundCues.CastleFalls);
        SetActive(destroyProgressPanel, false);

        yield return new WaitSeconds(0.5f);

        SetActive(activateButton, true);
        isEnemy = false;
    }

    /// <summary>The activate button: finishes the kingdom and moves to the next level.</summary>
    public void PassToNewLevel()
    {
        // The button hides at once, so a second press in the same moment starts nothing more.
        if (Activated) return;
        Activated = true;
        SetActive(activateButton, false);
        World.PlaySound(SoundCues.KingdomPassed);

        int level = World.Scenes.ActiveScene.BuildIndex;
        AnalyticsManager.Instance?.Track_Finish(level);
        StatisticsKeeper.Instance?.CountKingdomPassed(level);

        var manager = LevelManager.Instance;
        if (manager is not null) manager.StartRoutine(manager.LoadNextLevel());

        var data = DataContainer.Instance;
        if (data is not null) data.levelSave.mainInfo.TakeKingdomReward = true;
    }

    private void RemoveEnemy()
    {
        if (!IsAlive) return;
        if (Exists(_enemyComponent)) World.Destroy(_enemyComponent!);
        _enemyComponent = null;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != active) o.SetActive(active);
    }
}
