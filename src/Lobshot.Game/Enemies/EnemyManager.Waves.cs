using System.Collections;
using Lobshot.Game.Core;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Game.Enemies;

public sealed partial class EnemyManager
{
    /// <summary>Interval given to every planned thrower.</summary>
    public const float PlannedThrowInterval = 7f;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds RoundStartPoll = new(0.1f);

    private readonly List<Enemy> _planScratch = new();

    /// <summary>Every order of the throw plan, in the order given (an enemy drawn twice appears twice).</summary>
    public readonly List<(Enemy Enemy, bool OneTimeThrow)> ThrowPlan = new();

    /// <summary>Repeating throwers of a level: none below level 3.</summary>
    public static int RepeatingThrowerCount(int level) => level >= 3 ? level - level / 4 - 2 : 0;

    /// <summary>Decides once which enemies throw, then starts the releases.</summary>
    private IEnumerator ControlThrowableEnemies()
    {
        // Dead enemies count as created, so a death before the plan cannot hold the plan and the releases back.
        while (CreatedCount < enemyCount) yield return OneSecond;

        // Only enemies still standing can be told to throw; with none the plan is empty but the releases still start.
        _planScratch.Clear();
        foreach (var e in GameStartEnemyList)
            if (!e.isDead) _planScratch.Add(e);

        if (_planScratch.Count > 0)
        {
            var target = enemyCount * 10 / 100;
            var drawn = 0;
            do
            {
                Order(_planScratch[Engine.Random.Range(0, _planScratch.Count)], true);
                drawn++;
            } while (drawn < target);

            var level = GameplayManager.Instance.level;
            if (level >= 3)
            {
                var n = RepeatingThrowerCount(level);
                for (var i = 0; i < n; i++)
                    Order(_planScratch[Engine.Random.Range(0, _planScratch.Count)], false);
            }
        }

        StartReleases();
        yield return null;
    }

    private void Order(Enemy enemy, bool oneTimeThrow)
    {
        ThrowPlan.Add((enemy, oneTimeThrow));
        enemy.Throw(oneTimeThrow, PlannedThrowInterval, true);
    }

    /// <summary>Releases the next held-back enemy once the round runs and the release delay of this moment has
    /// passed, then schedules the following release at the pace of that moment. Once the round is over nobody more
    /// comes: an enemy let out then would walk and throw behind the end panel.</summary>
    private void StartReleases()
    {
        _releaseDelay = addReservedEnemyDelay;
        // Each release starts the next from its last step, so two routines take turns.
        StartSequence(StepRoutine.Free(_releases, _releaseStep ??= ReleaseStep).Restart());
    }

    private readonly List<StepRoutine> _releases = new(2);
    private StepFunction? _releaseStep;
    private float _releaseDelay;
    private WaitForSeconds? _releaseWait;

    private object? ReleaseStep(int step, ref int next)
    {
        if (step == 0)
        {
            if (!GameplayManager.Instance.gameStarted)
            {
                next = 0;
                return RoundStartPoll;
            }
            return ReleaseWait(_releaseDelay);
        }
        if (GameFlowService.Instance.gameEvents._roundIsOver) return StepRoutine.Done;
        if (lastReservedEnemyId >= ReservedEnemyList.Count) return StepRoutine.Done;
        InitEnemy(ReservedEnemyList[lastReservedEnemyId], initArea!.GetRandomPosition());
        lastReservedEnemyId++;
        StartReleases();
        return StepRoutine.Done;
    }

    // The delay is the start pace (3 s) until the first death and the pace after a death from then on.
    private static readonly WaitForSeconds StartPaceWait = new(3f);
    private static readonly WaitForSeconds AfterDeathWait = new(ReleaseDelayAfterDeath);

    private WaitForSeconds ReleaseWait(float seconds)
    {
        if (seconds == StartPaceWait.Seconds) return StartPaceWait;
        if (seconds == AfterDeathWait.Seconds) return AfterDeathWait;
        if (_releaseWait == null || _releaseWait.Seconds != seconds) _releaseWait = new WaitForSeconds(seconds);
        return _releaseWait;
    }
}
