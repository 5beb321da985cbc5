/*
 * Drives one level through the engine's callbacks. OnCreate publishes Instance and Config and maps
 * the characters by side, OnStart spawns the gates and the final part and lines the lanes up, and
 * OnUpdate works once GameStarted has set gameStarted. Pointer and touch input both end in
 * Dispatch, which stops the running transfer task and starts the next. Passing the last gate sets
 * _gameFinishAnimationStarted, which turns off the loss test and lane sending, and starts
 * StartEndAnimation. That task gathers, throws and pays, then raises the win event, whose handler
 * here advances the stored level.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Characters;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Level;
using DuoGates.Game.Progress;
using DuoGates.Game.UI;

namespace DuoGates.Game.Core;

/// Owns one level from the load of the scene to its end: builds it, turns the player's drag into sending,
/// tests every frame for the loss and for the finish, and runs the end sequence that pays out the reward.
public sealed class GameController : Component
{
    /// <summary>
    /// Indexed by the numeric value of DirectionOfIntermediateObj (Right 0, Left 1, Null 2), so the
    /// order must follow the enum.
    /// </summary>
    private static readonly string[] DirectionNames = ["Right", "Left", "Null"];

    // The logging handlers live for the whole process; adding them on every load would repeat each line.
    private static bool loggingHandlersAdded;

    [EditorField]
    public GameConfig config = null!;

    [EditorField]
    public Axis alongAxis;

    [EditorField]
    public List<Node> characters = [];

    public Dictionary<Side, Node> CharactersDict = null!;

    [EditorField]
    public Node leftSide = null!;

    [EditorField]
    public Node rightSide = null!;

    [EditorField]
    public Node middleSide = null!;

    [EditorField]
    public Node cameraTransform = null!;

    [EditorField]
    public Node cameraSideView = null!;

    public bool gameFailed;

    /// <summary>
    /// Width plus height points of both lanes, summed in StartEndAnimation before the platform's
    /// multiplier is applied.
    /// </summary>
    public float _gameTotalPoints;

    public bool gameStarted;

    [EditorField]
    public Node pathLastPoint = null!;

    [EditorField]
    public Node finalPartStartPoint = null!;

    public Vector2 firstPressPos;

    public Vector2 secondPressPos;

    public Vector2 currentSwipe;

    /// <summary>
    /// Keeps its handle after a stop, so it is empty only until the first send of this controller.
    /// </summary>
    private TaskHandle _intermediateObjectSpawner;
    /// <summary>
    /// True from the stop of a transfer until the next one starts; it lets Dispatch act again on a
    /// direction equal to the last one.
    /// </summary>
    private bool _senderStopped;
    private bool _gameFinishAnimationStarted;
    private bool _bossHitTheWall;
    /// <summary>
    /// The x at which the touch began. Moves do not update it, so the drag is measured from the
    /// start of the touch.
    /// </summary>
    private float _cachedTouchX;
    /// <summary>
    /// Index of the next platform to throw at, and so also the number of throws made.
    /// </summary>
    private int _platformIndex;
    private readonly Dictionary<Side, bool> _leftAndRightCanShrink = new(2);
    private readonly List<Animator> _middleAnimators = [];

    public static GameController Instance { get; private set; } = null!;

    public static GameConfig Config { get; internal set; } = null!;

    public static int SpeedOfThrow { get; } = Animator.StringToHash("SpeedOfThrow");

    /// The drag direction last acted on. Static on purpose: it outlives a reload of the scene.
    public static DirectionOfIntermediateObj Direction { get; internal set; } = DirectionOfIntermediateObj.Right;

    /// <summary>
    /// Goes to the store on each read and write, with no copy kept here. The setter is private and
    /// used only when a level is won.
    /// </summary>
    public static int LevelIndex
    {
        get => Platform.Store.GetInt(StoreKeys.Level);
        private set => Platform.Store.SetInt(StoreKeys.Level, value);
    }

    public Dictionary<Side, CharController> CharacterControllers { get; private set; } = null!;

    public Dictionary<Side, Node> CharacterTransforms { get; private set; } = null!;

    public Vector3 LeftSideVec { get; private set; }

    public Vector3 RightSideVec { get; private set; }

    public Vector3 MiddleSideVec { get; private set; }

    /// <summary>
    /// Starts at the speed of the gates, drops to 0 when the finish is passed, takes the configured
    /// final speed for the boss run and returns to 0 before the payout.
    /// </summary>
    public float SpeedOfFinalPart { get; private set; }

    /// Multiplier of the platform that paid out this level (0 until the payout, and when none did).
    public float LastMultiplier { get; private set; }

    /// The reward paid into coins and score this level (0 until the payout).
    public int LastReward { get; private set; }

    public Axis MapAlongAxis => alongAxis;

    internal bool GameFinishAnimationStartedFlag => _gameFinishAnimationStarted;

    internal bool BossHitTheWall => _bossHitTheWall;

    /// For each lane, whether its character is a ghost (not whether it can shrink, despite the name).
    private Dictionary<Side, bool> LeftAndRightCanShrink
    {
        get
        {
            // The same dictionary is refilled on each read, which spares an allocation per frame;
            // a caller that keeps it will see later values.
            _leftAndRightCanShrink[Side.Left] = CharacterControllers[Side.Left].IsCharacterGhostMode;
            _leftAndRightCanShrink[Side.Right] = CharacterControllers[Side.Right].IsCharacterGhostMode;
            return _leftAndRightCanShrink;
        }
    }

    private static bool IsAnyIntermediateObjAlive => IOCInstance.IsThereAnyIntermediateObjectMoving();

    private static IntermediateObjectController IOCInstance => IntermediateObjectController.Instance;

    private static ObstacleController OController => ObstacleController.Instance!;

    private static UIController UIControl => UIController.Instance;

    private static FinalPartController FinalController => FinalPartController.Instance!;

    /// Erases every stored value. Nothing in the game calls it; it is there for support and for tests.
    public static void RemovePlayerCache() => Platform.Store.DeleteAll();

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
            // Normalising a zero vector gives NaN, so a press without movement stays zero and ends
            // up as Null below.
            currentSwipe = swipe == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(swipe);
            var sx = currentSwipe.X;
            var sy = currentSwipe.Y;
            // The limit 0.5 is the sine of 30 degrees. A swipe of (100, 40) normalises to a y of
            // about 0.37 and counts as Right; (100, 60) gives about 0.51 and counts as Null.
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
        // With five platforms this holds at index 4, the last throw. Stopping the animators here
        // also stops the animation that asks for throws, which matters because the index then
        // moves past the end of the list.
        if (platforms.Count == _platformIndex + 1)
        {
            BossHitTheMax();
        }

        CharacterControllers[Side.Middle].TransferOneToPos(platforms[_platformIndex], Config.BallDuration, Config.BallPower);
        _platformIndex += 1;
    }

    protected override void OnCreate()
    {
        // The clone is writable, while the current culture itself may be read-only. Numbers
        // formatted under it show a dot whatever the system's language.
        var culture = (CultureInfo)CultureInfo.CurrentCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ".";
        CultureInfo.CurrentCulture = culture;

        Instance = this;
        Config = config;
        // Captured before OnStart shifts the lanes, so the left and right vectors keep the x
        // values from before the shift.
        LeftSideVec = leftSide.Position;
        RightSideVec = rightSide.Position;
        MiddleSideVec = middleSide.Position;
        SpeedOfFinalPart = Config.SpeedOfObstacles;

        // Built aside and published whole: a scene with two characters of one side gets no maps at all.
        var nodes = new Dictionary<Side, Node>(characters.Count);
        var controllers = new Dictionary<Side, CharController>(characters.Count);
        for (var i = 0; i < characters.Count; i++)
        {
            var node = characters[i];
            var character = node.GetComponent<CharController>()
                ?? throw new InvalidOperationException($"character node '{node.Name}' carries no CharController");
            if (!nodes.TryAdd(character.SideOfChar, node))
            {
                throw new InvalidOperationException(
                    $"characters '{nodes[character.SideOfChar].Name}' and '{node.Name}' both stand on side {character.SideOfChar}");
            }

            controllers.Add(character.SideOfChar, character);
        }

        CharactersDict = nodes;
        CharacterControllers = controllers;
        // A second dictionary over the same nodes: moving a node shows in both, replacing an entry
        // in one does not show in the other.
        CharacterTransforms = new Dictionary<Side, Node>(nodes);
    }

    protected override void OnEnable()
    {
        // These events are static and outlive the scene, so each subscription needs its
        // counterpart in OnDisable. A controller left subscribed would be called again after a
        // reload and count the next win a second time.
        GameActions.GameStarted += GameStarted;
        GameActions.BossHitTheMax += BossHitTheMax;
        GameActions.GameEndedWithWinning += GameEndedWithWinning;
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= GameStarted;
        GameActions.BossHitTheMax -= BossHitTheMax;
        GameActions.GameEndedWithWinning -= GameEndedWithWinning;
    }

    protected override void OnStart()
    {
        if (!loggingHandlersAdded)
        {
            loggingHandlersAdded = true;
            GameActions.GameFailed += () => Platform.Log.Info("Game Failed");
            GameActions.BossRunningStarted += () => Platform.Log.Info("BossRunningStarted");
            GameActions.GameFinishAnimationStarted += () => Platform.Log.Info("Game Finish Anim Started");
            GameActions.GameEndedWithWinning += () => Platform.Log.Info("Game Win");
        }

        // Holds the middle character's throwing animation still until StartEndAnimation sets the
        // speed to 1; otherwise it could ask for throws during the run.
        SetMiddleAnimatorSpeed(0f);

        var map = MapKeeper.Instance!.GetMap();
        OController.SpawnMapObstacles(map);
        FinalController.InstantiateFinalPart();

        // Measured after the gates and the final part are spawned, so any move made by that step
        // is included. With p = 100 and f = 80 the shift is 20, and both lanes move back by 20
        // along x; the middle stays where it is.
        var p = pathLastPoint.Position.X;
        var f = finalPartStartPoint.Position.X;
        var shift = p - f;
        leftSide.Position = leftSide.Position with { X = leftSide.Position.X - shift };
        rightSide.Position = rightSide.Position with { X = rightSide.Position.X - shift };

        Platform.Tweens.SetCapacity(1000, 50);
        UIControl.SetCoinText(MoneySystem.TotalPoints);
    }

    protected override void OnUpdate()
    {
        if (!gameStarted || gameFailed)
        {
            return;
        }

        var ghosts = LeftAndRightCanShrink;
        // Two empty lanes alone are not a loss: a block still in flight can land and refill one.
        // The finish flag is tested too, because the end sequence empties both lanes on purpose.
        if (ghosts[Side.Left] && ghosts[Side.Right] && !_gameFinishAnimationStarted && !IsAnyIntermediateObjAlive)
        {
            // Set before the events go out; it skips the finish and touch steps of this frame and
            // makes later frames return at the top, so the loss is announced once.
            gameFailed = true;
            UIControl.OpenDeathScreen();
            SoundManager.RaisePlaySpecificSound(SoundTypes.Lose);
            VibrationManager.RaiseVibrationSpecific(HapticKind.Failure);
            GameActions.RaiseGameFailed();
        }

        var lastGate = OController.LastObstacleTransform
            ?? throw new InvalidOperationException("the level has no gate on the right lane to finish behind");
        // Read anew each frame, since the gates scroll towards the characters and the finish mark
        // moves with them.
        var g = lastGate.Position.X;
        if (alongAxis != Axis.X)
        {
            throw new NotImplementedException($"the track runs along {alongAxis}; only X is supported");
        }

        if (!_gameFinishAnimationStarted && !gameFailed)
        {
            // With the gate at x = 50 and a distance of 5, the left character must be past 55;
            // standing exactly on 55 does not finish.
            var m = g + config.DistanceLastObstacleFinishPoint;
            var x = CharacterTransforms[Side.Left].Position.X;
            if (x > m)
            {
                // Raised before the task starts, so the sequence begins only once and
                // ScreenTouched refuses further lane sends. Stopping the sender lets the flights
                // run out, which is the first thing the sequence waits for.
                _gameFinishAnimationStarted = true;
                StopSending();
                FinalController.finishLine.SetActive(false);
                SpeedOfFinalPart = 0f;
                StartTask(StartEndAnimation());
                GameActions.RaiseGameFinishAnimationStarted();
            }
        }

        // Also runs during the end sequence, where the guard in ScreenTouched keeps a drag from
        // starting a transfer.
        MouseMove();

        var input = Platform.Input;
        if (input.TouchCount > 0 && !_gameFinishAnimationStarted && !gameFailed)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case Engine.Input.TouchPhase.Began:
                    _cachedTouchX = touch.Position.X;
                    break;
                case Engine.Input.TouchPhase.Moved:
                    var p = touch.Position.X;
                    // Only the horizontal side of the start point counts. A touch begun at 200
                    // gives Right at 350 and still Right when it comes back to 250; it turns Left
                    // below 200 and gives Null at exactly 200.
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
    }

    /// Turns a finished run into a win: side view, gather the lanes into the middle character, throw at the
    /// platforms, pay points times the multiplier into coins and score, and announce the win.
    internal IEnumerator<Wait> StartEndAnimation()
    {
        // Set by the tween's completion callback and read by the second wait below, so the boss
        // run cannot begin before the camera has arrived.
        var cameraMoved = false;
        var duration = Config.CameraAnimDuration;
        cameraTransform.TweenPosition(cameraSideView.Position, duration).OnComplete(() => cameraMoved = true);
        cameraTransform.TweenRotation(cameraSideView.Rotation, duration);

        while (IsAnyIntermediateObjAlive)
        {
            yield return Wait.NextFrame;
        }

        var left = CharacterControllers[Side.Left];
        var right = CharacterControllers[Side.Right];
        // Counted while nothing is in flight and before the transfers below empty the lanes. Lanes
        // of (5, 7) and (3, 4) give 19.
        _gameTotalPoints += left.PointOfChar.X + left.PointOfChar.Y;
        _gameTotalPoints += right.PointOfChar.X + right.PointOfChar.Y;

        StartTask(left.StartTransfer(Side.Middle));
        StartTask(right.StartTransfer(Side.Middle));

        // Both lanes must be empty, the last block landed and the camera in place; until then the
        // middle character may still be growing.
        while (!left.IsCharacterGhostMode || !right.IsCharacterGhostMode || IsAnyIntermediateObjAlive || !cameraMoved)
        {
            yield return Wait.NextFrame;
        }

        SetMiddleAnimatorSpeed(1f);
        SpeedOfFinalPart = Config.SpeedOfFinalPart;
        GameActions.RaiseBossRunningStarted();
        for (var i = 0; i < _middleAnimators.Count; i++)
        {
            _middleAnimators[i].SetFloat(SpeedOfThrow, Config.ThrowAnimationSpeed);
        }

        var middle = CharacterControllers[Side.Middle];
        // The run ends when the middle character has nothing left to throw or the last platform
        // has been thrown at. Either way flights under way are waited for, so the platform is
        // chosen after the last landing.
        while (IsAnyIntermediateObjAlive || !(middle.IsCharacterGhostMode || _bossHitTheWall))
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        SoundManager.RaisePlaySpecificSound(SoundTypes.Win);
        VibrationManager.RaiseVibrationSpecific(HapticKind.Success);
        SpeedOfFinalPart = 0f;

        // With no platform hit while some stand unhit there is nothing to pay: no pulse, no reward.
        var chosen = ChoosePlatform(FinalController.finalPlatforms);
        var addPoint = 0;
        if (chosen is not null)
        {
            // A loop count of -1 repeats without end, so the platform keeps pulsing between its
            // own scale and 1.1 times that.
            chosen.Node.TweenLocalScale(chosen.Node.LocalScale * 1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
            // The cast drops the fraction: 19 points at a multiplier of 1.5 make 28.5 and pay 28.
            addPoint = (int)(_gameTotalPoints * chosen.multiplier);
            LastMultiplier = chosen.multiplier;
        }

        LastReward = addPoint;

        yield return Wait.Seconds(1f);

        UIControl.OpenGameScorePart();
        var tempCoinText = (float)MoneySystem.TotalPoints;
        var tempGameScoreText = 0f;
        // The time grows with the reward: 200 points at 0.01 seconds each count up for 2 seconds.
        // The lower bound of 0 keeps a negative reward from giving a negative duration.
        var countDuration = Config.UITimeBetweenPerScoreAdding * Math.Max(addPoint, 0);
        // Worked out before the reward is booked, so TotalPoints is still the old total. A plain
        // int addition could wrap to a negative number near the top of the range.
        var coinTarget = PointTotals.SaturatingAdd(MoneySystem.TotalPoints, addPoint);
        var coinTween = Platform.Tweens.To(
            () => tempCoinText,
            v =>
            {
                tempCoinText = v;
                UIControl.SetCoinText((int)v);
            },
            coinTarget,
            countDuration);

        // A float count-up cannot hit every whole number of a large total; the label ends on the exact one.
        coinTween.OnComplete(() => UIControl.SetCoinText(coinTarget));
        Platform.Tweens.To(
            () => tempGameScoreText,
            v =>
            {
                tempGameScoreText = v;
                UIControl.SetGameScoreText((int)v);
            },
            addPoint,
            countDuration);

        // Both count-ups share one duration, so waiting for the coins covers the score label as
        // well.
        while (coinTween.IsPlaying)
        {
            yield return Wait.NextFrame;
        }

        UIControl.OpenBossEndContinue();
        // Booked only after the count-up, as the coin tween started from the old total. The win
        // event comes last, so its listeners find the reward already added.
        ScoreSystem.Instance.AddPoint(addPoint);
        MoneySystem.Instance.AddPoint(addPoint);
        GameActions.RaiseGameEndedWithWinning();
    }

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

        // Hits on the first and third of three platforms choose the third; hits on the first two
        // choose the second. An empty list leaves allHit true, so the count is tested before the
        // last entry is taken, and the result is null.
        return allHit && platforms.Count > 0 ? platforms[^1] : lastHit;
    }

    private void Dispatch(DirectionOfIntermediateObj d)
    {
        // A held drag arrives here each frame; returning early keeps the running transfer instead
        // of restarting it. After a stop the same direction passes, so sending can resume.
        if (d == Direction && !_senderStopped)
        {
            return;
        }

        StopSending();
        Platform.Log.Info(DirectionNames[(int)d]);
        if (d == DirectionOfIntermediateObj.Right)
        {
            // The blocks fly the way of the drag, so a drag to the right sends from the left lane
            // and a drag to the left from the right lane.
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
            // _senderStopped stays as it was. After an earlier stop it is still true, so a held
            // drag tries again on later frames and starts sending once the lane has units.
            return;
        }

        _intermediateObjectSpawner = StartTask(sender.StartTransfer(goingTo));
        _senderStopped = false;
    }

    private void StopSending()
    {
        // Before the first send there is no task to stop, and _senderStopped stays false.
        if (_intermediateObjectSpawner.IsEmpty)
        {
            return;
        }

        StopTask(_intermediateObjectSpawner);
        _senderStopped = true;
    }

    private void SetMiddleAnimatorSpeed(float speed)
    {
        // Emptied first so that animators found by an earlier call do not stay in the list.
        // StartEndAnimation later walks the list as this method left it.
        _middleAnimators.Clear();
        CharactersDict[Side.Middle].GetComponentsInChildren(_middleAnimators);
        for (var i = 0; i < _middleAnimators.Count; i++)
        {
            _middleAnimators[i].Speed = speed;
        }
    }

    private void GameStarted()
    {
        Platform.Haptics.Vibrate(50);
        gameStarted = true;
    }

    /// <summary>
    /// Reached through the event and directly from the last throw. A second call repeats the same
    /// two settings and changes nothing more.
    /// </summary>
    private void BossHitTheMax()
    {
        SetMiddleAnimatorSpeed(0f);
        _bossHitTheWall = true;
    }

    /// <summary>
    /// Runs when StartEndAnimation raises the win event. Analytics receives the points before the
    /// multiplier, not the reward paid, and both the total of levels won and the level index go up
    /// by one in the store.
    /// </summary>
    private void GameEndedWithWinning()
    {
        Platform.Store.SetInt(StoreKeys.TotalLevel, Platform.Store.GetInt(StoreKeys.TotalLevel) + 1);
        Platform.Analytics.LevelFinished(true, _gameTotalPoints);
        LevelIndex += 1;
    }
}
