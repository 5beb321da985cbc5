using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Level;
using DuoGates.Game.Progress;
using DuoGates.Game.UI;

namespace DuoGates.Game.Flow;

/// Owns one level from the load of the scene to its end: builds it, turns the player's drag into sending,
/// tests every frame for the loss and for the finish, and runs the end sequence that pays out the reward.
public sealed partial class GameController : Component
{
    private static readonly string[] DirectionNames = ["Right", "Left", "Null"];

    // The logging handlers live for the whole process; adding them on every load would repeat each line.
    private static bool loggingHandlersAdded;

    [EditorField]
    public GameConfig config = null!;

    [EditorField]
    public Axis alongAxis;

    [EditorField]
    public List<Node> characters = [];

    public Dictionary<Side, Node> CharactersDict { get; private set; } = null!;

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

    public float _gameTotalPoints;

    public bool gameStarted;

    [EditorField]
    public Node pathLastPoint = null!;

    [EditorField]
    public Node finalPartStartPoint = null!;

    // Drag tracking of the pointer path; only the controller writes them.
    private Vector2 firstPressPos;

    private Vector2 secondPressPos;

    private Vector2 currentSwipe;

    private TaskHandle _intermediateObjectSpawner;

    private bool _senderStopped;

    private bool _gameFinishAnimationStarted;

    private bool _bossHitTheWall;

    private float _cachedTouchX;

    private int _platformIndex;

    private readonly Dictionary<Side, bool> _leftAndRightCanShrink = new(2);

    private readonly List<Animator> _middleAnimators = [];

    public static GameController Instance { get; private set; } = null!;

    public static GameConfig Config { get; internal set; } = null!;

    public static int SpeedOfThrow { get; } = Animator.StringToHash("SpeedOfThrow");

    /// The drag direction last acted on. Static on purpose: it outlives a reload of the scene.
    public static DirectionOfIntermediateObj Direction { get; internal set; } = DirectionOfIntermediateObj.Right;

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

    public float SpeedOfFinalPart { get; private set; }

    /// Multiplier of the platform that paid out this level (0 until the payout, and when none did).
    public float LastMultiplier { get; private set; }

    /// The reward paid into coins and score this level (0 until the payout).
    public int LastReward { get; private set; }

    public Axis MapAlongAxis => alongAxis;

    internal bool GameFinishAnimationStartedFlag => _gameFinishAnimationStarted;

    internal bool BossHitTheWall => _bossHitTheWall;

    /// For each lane, whether its character is a ghost: true means that side has nothing left to give.
    private Dictionary<Side, bool> LeftAndRightCanShrink
    {
        get
        {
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

    protected override void OnCreate()
    {
        var culture = (CultureInfo)CultureInfo.CurrentCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ".";
        CultureInfo.CurrentCulture = culture;

        Instance = this;
        Config = config;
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
        CharacterTransforms = new Dictionary<Side, Node>(nodes);
    }

    protected override void OnEnable()
    {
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

        SetMiddleAnimatorSpeed(0f);

        var map = MapKeeper.Instance!.GetMap();
        OController.SpawnMapObstacles(map);
        FinalController.InstantiateFinalPart();

        var p = pathLastPoint.Position.X;
        var f = finalPartStartPoint.Position.X;
        var shift = p - f;
        leftSide.Position = leftSide.Position with { X = leftSide.Position.X - shift };
        rightSide.Position = rightSide.Position with { X = rightSide.Position.X - shift };

        Platform.Tweens.SetCapacity(1000, 50);
        UIControl.SetCoinText(MoneySystem.TotalPoints);
    }

    private void SetMiddleAnimatorSpeed(float speed)
    {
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

    private void BossHitTheMax()
    {
        SetMiddleAnimatorSpeed(0f);
        _bossHitTheWall = true;
    }

    private void GameEndedWithWinning()
    {
        // Each counter advances in one step of the store and stops at the 32-bit bound; the two land
        // together, so a kill between them cannot leave the label a level ahead of the game.
        Platform.Store.WriteTogether(() =>
        {
            Platform.Store.AddInt(StoreKeys.TotalLevel, 1);
            Platform.Analytics.LevelFinished(true, _gameTotalPoints);
            Platform.Store.AddInt(StoreKeys.Level, 1);
        });
    }
}
