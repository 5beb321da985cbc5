using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;

namespace DuoGates.Game.Flow;

// The controller's frame hook: the failure and finish tests, and the drag that starts and stops a lane's
// sending; also the middle character's throws.
public sealed partial class GameController
{
    /// The pointer path of the drag: the direction from the press point, horizontal within 30 degrees.
    public void MouseMove()
    {
        var input = Platform.Input;
        if (input.PointerDown)
        {
            firstPressPos = input.PointerPosition;
        }

        if (input.PointerHeld)
        {
            secondPressPos = input.PointerPosition;
            var swipe = secondPressPos - firstPressPos;
            currentSwipe = swipe == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(swipe);
            var sx = currentSwipe.X;
            var sy = currentSwipe.Y;
            var d = sx < 0f && sy > -0.5f && sy < 0.5f ? DirectionOfIntermediateObj.Left
                : sx > 0f && sy > -0.5f && sy < 0.5f ? DirectionOfIntermediateObj.Right
                : DirectionOfIntermediateObj.Null;
            Dispatch(d);
        }

        if (input.PointerUp)
        {
            StopSending();
            Direction = DirectionOfIntermediateObj.Null;
        }
    }

    /// One throw of the end sequence, asked for by the middle character's throwing animation.
    public void MiddleCharSendOneIntermediate()
    {
        var platforms = FinalController.finalPlatforms;
        if (platforms.Count == _platformIndex + 1)
        {
            BossHitTheMax();
        }

        CharacterControllers[Side.Middle].TransferOneToPos(platforms[_platformIndex], Config.BallDuration, Config.BallPower);
        _platformIndex += 1;
    }

    /// The frame hook: the failure test, the finish test, then the pointer and the touch drag.
    protected override void OnUpdate()
    {
        if (!gameStarted || gameFailed)
        {
            return;
        }

        TestForFailure();
        TestForFinish();
        MouseMove();
        ReadTouchDrag();
    }

    /// Both lane characters ghosts, nothing in flight and the finish not reached: the level is lost.
    private void TestForFailure()
    {
        var ghosts = LeftAndRightCanShrink;
        if (!ghosts[Side.Left] || !ghosts[Side.Right] || _gameFinishAnimationStarted || IsAnyIntermediateObjAlive)
        {
            return;
        }

        gameFailed = true;
        UIControl.OpenDeathScreen();
        SoundManager.RaisePlaySpecificSound(SoundTypes.Lose);
        VibrationManager.RaiseVibrationSpecific(HapticKind.Failure);
        GameActions.RaiseGameFailed();
    }

    /// The left character past the last gate by the finish distance: the end sequence starts.
    private void TestForFinish()
    {
        var lastGate = OController.LastObstacleTransform
            ?? throw new InvalidOperationException("the level has no gate on the right lane to finish behind");
        var g = lastGate.Position.X;
        if (alongAxis != Axis.X)
        {
            throw new NotImplementedException($"the track runs along {alongAxis}; only X is supported");
        }

        if (_gameFinishAnimationStarted || gameFailed)
        {
            return;
        }

        var m = g + config.DistanceLastObstacleFinishPoint;
        if (!(CharacterTransforms[Side.Left].Position.X > m))
        {
            return;
        }

        _gameFinishAnimationStarted = true;
        StopSending();
        FinalController.finishLine.SetActive(false);
        SpeedOfFinalPart = 0f;
        StartTask(StartEndAnimation());
        GameActions.RaiseGameFinishAnimationStarted();
    }

    /// Touch number 0, measured from where it began; ignored once the level has finished or failed.
    private void ReadTouchDrag()
    {
        var input = Platform.Input;
        if (input.TouchCount == 0 || _gameFinishAnimationStarted || gameFailed)
        {
            return;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case Engine.Input.TouchPhase.Began:
                _cachedTouchX = touch.Position.X;
                break;
            case Engine.Input.TouchPhase.Moved:
                var p = touch.Position.X;
                var d = _cachedTouchX < p ? DirectionOfIntermediateObj.Right
                    : p < _cachedTouchX ? DirectionOfIntermediateObj.Left
                    : DirectionOfIntermediateObj.Null;
                Dispatch(d);
                break;
            case Engine.Input.TouchPhase.Ended:
                StopSending();
                Direction = DirectionOfIntermediateObj.Null;
                break;
            default:
                break;
        }
    }

    private void Dispatch(DirectionOfIntermediateObj d)
    {
        if (d == Direction && !_senderStopped)
        {
            return;
        }

        StopSending();
        Platform.Log.Info(DirectionNames[(int)d]);
        if (d == DirectionOfIntermediateObj.Right)
        {
            ScreenTouched(Side.Left);
        }
        else if (d == DirectionOfIntermediateObj.Left)
        {
            ScreenTouched(Side.Right);
        }

        Direction = d;
    }

    private void ScreenTouched(Side side)
    {
        var goingTo = Utilities.GetOtherSide(side);
        var sender = CharacterControllers[side];

        // Once the end sequence gathers the lanes into the middle, a drag must not send between them: a lane
        // that is refilled after its gathering task ended would keep its units and the level would never end.
        if (sender.IsCharacterGhostMode || _gameFinishAnimationStarted)
        {
            return;
        }

        _intermediateObjectSpawner = StartTask(sender.StartTransfer(goingTo));
        _senderStopped = false;
    }

    private void StopSending()
    {
        if (_intermediateObjectSpawner.IsEmpty)
        {
            return;
        }

        StopTask(_intermediateObjectSpawner);
        _senderStopped = true;
    }
}
