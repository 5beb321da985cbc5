using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Progress;

namespace DuoGates.Game.Flow;

// The end-of-level sequence: a script of small named phases run as one stepped task.
public sealed partial class GameController
{
    /// Turns a finished run into a win: side view, gather the lanes into the middle character, throw at the
    /// platforms, pay points times the multiplier into coins and score, and announce the win. The phases are
    /// stepped inline rather than awaited as tasks, so each one starts on the frame it follows.
    internal IEnumerator<Wait> StartEndAnimation()
    {
        var run = new EndRun();
        MoveCameraToSideView(run);
        foreach (var wait in WhileHolds(() => IsAnyIntermediateObjAlive))
        {
            yield return wait;
        }

        GatherTheLanes();
        foreach (var wait in WhileHolds(() => !LanesGathered(run)))
        {
            yield return wait;
        }

        StartTheBossRun();
        foreach (var wait in WhileHolds(() => !ThrowingIsOver))
        {
            yield return wait;
        }

        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        PayOut(run);
        yield return Wait.Seconds(PayoutWait);
        foreach (var wait in CountUp(run))
        {
            yield return wait;
        }

        AnnounceTheWin(run);
    }

    // Between the payout's choice and its count-up: the sum shows, the coins set off, the platform pulses.
    private const float PayoutWait = 1f;

    /// The last platform hit pays out; when every platform was hit, the last one. Null when none was hit.
    internal static FinalPlatform? ChoosePlatform(List<FinalPlatform> platforms)
    {
        FinalPlatform? lastHit = null;
        var allHit = true;
        for (var i = 0; i < platforms.Count; i++)
        {
            if (platforms[i].gotHit)
            {
                lastHit = platforms[i];
            }
            else
            {
                allHit = false;
            }
        }

        return allHit && platforms.Count > 0 ? platforms[^1] : lastHit;
    }

    /// One frame at a time while the condition holds; nothing at all if it never held.
    private static IEnumerable<Wait> WhileHolds(Func<bool> condition)
    {
        while (condition())
        {
            yield return Wait.NextFrame;
        }
    }

    private void MoveCameraToSideView(EndRun run)
    {
        var duration = Config.CameraAnimDuration;
        run.framing = cameraSideView.GetComponent<SideViewFraming>();
        var turn = cameraTransform.TweenRotation(cameraSideView.Rotation, duration);
        cameraTransform.TweenPosition(cameraSideView.Position, duration).OnComplete(() =>
        {
            run.cameraMoved = true;

            // The turn ends with the move, so it cannot set a stale pose once the camera follows.
            turn.Complete();
            run.framing?.Follow(cameraTransform);
        });
    }

    /// Adds both lanes' sizes to the level's points and has both lanes send everything to the middle.
    private void GatherTheLanes()
    {
        var left = CharacterControllers[Side.Left];
        var right = CharacterControllers[Side.Right];
        _gameTotalPoints += left.PointOfChar.X + left.PointOfChar.Y;
        _gameTotalPoints += right.PointOfChar.X + right.PointOfChar.Y;
        StartTask(left.StartTransfer(Side.Middle));
        StartTask(right.StartTransfer(Side.Middle));
    }

    private bool LanesGathered(EndRun run) =>
        CharacterControllers[Side.Left].IsCharacterGhostMode && CharacterControllers[Side.Right].IsCharacterGhostMode
        && !IsAnyIntermediateObjAlive && run.cameraMoved;

    /// The middle character wakes and throws; the final stretch scrolls towards the boss.
    private void StartTheBossRun()
    {
        SetMiddleAnimatorSpeed(1f);
        SpeedOfFinalPart = Config.SpeedOfFinalPart;
        GameActions.RaiseBossRunningStarted();
        for (var i = 0; i < _middleAnimators.Count; i++)
        {
            _middleAnimators[i].SetFloat(SpeedOfThrow, Config.ThrowAnimationSpeed);
        }
    }

    private bool ThrowingIsOver =>
        !IsAnyIntermediateObjAlive && (CharacterControllers[Side.Middle].IsCharacterGhostMode || _bossHitTheWall);

    /// Win feedback, then the chosen platform pulses and sets the reward.
    private void PayOut(EndRun run)
    {
        SoundManager.RaisePlaySpecificSound(SoundTypes.Win);
        VibrationManager.RaiseVibrationSpecific(HapticKind.Success);
        SpeedOfFinalPart = 0f;

        // With no platform hit while some stand unhit there is nothing to pay: no pulse, no reward.
        var chosen = ChoosePlatform(FinalController.finalPlatforms);
        if (chosen is not null)
        {
            chosen.StopHitPulse();
            chosen.Node.TweenLocalScale(chosen.Node.LocalScale * 1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
            FinalController.GetComponent<SignLayout>()?.Hold(chosen);
            chosen.ShowPaying();
            if (chosen.sign is not null)
            {
                run.framing?.Focus(chosen.sign.Node.Position, PayoutWait);
            }

            run.addPoint = (int)(_gameTotalPoints * chosen.multiplier);
            LastMultiplier = chosen.multiplier;
        }

        LastReward = run.addPoint;

        // The sum first, then the coins it pays, timed to land with the count-up that follows the wait.
        UIControl.ShowPayoutSum((int)_gameTotalPoints, chosen?.multiplier ?? 0f, run.addPoint);
        UIControl.FlyCoins(run.addPoint, PayoutWait, CountUpSeconds(run.addPoint));
    }

    /// The longest the count-up of a reward lasts.
    internal const float MaxCountUpSeconds = 10f;

    // A coin at a time, but never longer than MaxCountUpSeconds: a huge reward would hold the level for hours.
    private static float CountUpSeconds(int reward) => Math.Min(Config.UITimeBetweenPerScoreAdding * Math.Max(reward, 0), MaxCountUpSeconds);

    /// Opens the score panel and counts the reward into the coin and score labels; waits for the coins.
    private IEnumerable<Wait> CountUp(EndRun run)
    {
        UIControl.OpenGameScorePart();
        UIControl.CelebrateWin();
        run.tempCoinText = MoneySystem.TotalPoints;
        run.tempGameScoreText = 0f;
        var countDuration = CountUpSeconds(run.addPoint);
        PlayEvents.RaiseCountUpStarted(countDuration);
        var coinTarget = PointTotals.SaturatingAdd(MoneySystem.TotalPoints, run.addPoint);
        var coinTween = Platform.Tweens.To(
            () => run.tempCoinText,
            v =>
            {
                run.tempCoinText = v;
                UIControl.SetCoinText((int)v);
            },
            coinTarget,
            countDuration);

        // A float count-up cannot hit every whole number of a large total; the label ends on the exact one.
        coinTween.OnComplete(() => UIControl.SetCoinText(coinTarget));
        Platform.Tweens.To(
            () => run.tempGameScoreText,
            v =>
            {
                run.tempGameScoreText = v;
                UIControl.SetGameScoreText((int)v);
            },
            run.addPoint,
            countDuration);

        return WhileHolds(() => coinTween.IsPlaying);
    }

    /// Only now, after the count-up has shown it, does the stored reward change: score and coins in one
    /// transaction, so a kill never pays one without the other.
    private void AnnounceTheWin(EndRun run)
    {
        UIControl.OpenBossEndContinue();
        Platform.Store.WriteTogether(() =>
        {
            ScoreSystem.Instance.AddPoint(run.addPoint);
            MoneySystem.Instance.AddPoint(run.addPoint);
        });
        GameActions.RaiseGameEndedWithWinning();
    }

    /// The state of one run of the end sequence, shared with the callbacks it installs.
    private sealed class EndRun
    {
        public bool cameraMoved;
        public float tempCoinText;
        public float tempGameScoreText;
        public int addPoint;
        public SideViewFraming? framing;
    }
}
