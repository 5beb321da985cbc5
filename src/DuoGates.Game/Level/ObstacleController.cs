/*
 * Lays out both lanes of gates once, then moves them each frame. GameController.OnStart calls
 * SpawnMapObstacles, which needs the lists made in OnCreate, runs SpawnLane for left and right and
 * merges the results into the lists that OnUpdate walks. The game events only raise flags, and
 * OnUpdate reads these to decide whether the field moves. No flag is ever lowered again, so one
 * instance serves one level.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Level;

/// Places the gates of a map along the two lanes and scrolls them towards the characters while the level runs.
public sealed class ObstacleController : Component
{
    public static ObstacleController? Instance { get; private set; }

    private bool _gameStarted;
    private bool _gameFailed;

    [EditorField] public Node obstacle = null!;
    [EditorField] public Node rightFirstObstacle = null!;
    [EditorField] public Node leftFirstObstacle = null!;
    [EditorField] public Node obstacleParent = null!;

    public List<Node> obstacles = [];

    /// The nodes the frame hook moves (a node is its own transform here).
    public List<Node> obstaclesTransforms = [];

    /// <summary>
    /// Holds spawned gates only, while `obstacles` also has the nodes found by tag in OnCreate. The
    /// same index can therefore mean different gates in the two lists.
    /// </summary>
    private List<NormalObstacleObject> _obstacleObjects = [];
    private List<Node> _leftObstacles = [];
    private List<NormalObstacleObject> _leftObstacleObjects = [];
    private List<Node> _rightObstacles = [];
    private List<NormalObstacleObject> _rightObstacleObjects = [];

    private bool _bossRunning;
    private bool _gameEnded;
    private bool _gameFinishedAnimStarted;

    /// The last gate actually placed on the right lane; the finish test measures from it.
    public Node? LastObstacleTransform { get; private set; }

    /// The end of the gate field: the component-wise maximum of both lanes' last slots, empty slots included.
    public Vector3 LastObstaclePos { get; private set; }

    public IReadOnlyList<NormalObstacleObject> ObstacleObjects => _obstacleObjects;

    /// <summary>
    /// The lane lists are appended to and not cleared here, so a second call on the same instance
    /// would add a second set of gates.
    /// </summary>
    public void SpawnMapObstacles(MapConfig config)
    {
        var along = TrackAxis.Along(GameController.Instance.MapAlongAxis);
        var left = SpawnLane(leftFirstObstacle.Position, config.leftSideObstacles, along, _leftObstacles, _leftObstacleObjects, false);
        var right = SpawnLane(rightFirstObstacle.Position, config.rightSideObstacles, along, _rightObstacles, _rightObstacleObjects, true);
        // Each component is compared on its own, so the result need not be a slot of either lane:
        // (50, 0, -2) and (40, 0, 2) give (50, 0, 2).
        LastObstaclePos = Vector3.Max(left, right);

        obstacles = [.. _leftObstacles, .. _rightObstacles];
        // A separate list over the same nodes: adding to or removing from `obstacles` later does
        // not change what scrolls.
        obstaclesTransforms = [.. obstacles];
        _obstacleObjects = [.. _leftObstacleObjects, .. _rightObstacleObjects];
    }

    protected override void OnCreate()
    {
        Instance = this;
        _leftObstacles = [];
        _leftObstacleObjects = [];
        _rightObstacles = [];
        _rightObstacleObjects = [];
        // Nodes already in the scene under a lane tag join that lane's list ahead of the spawned
        // gates and scroll with them.
        Node.World.FindAllWithTag(SceneTags.LeftObs, _leftObstacles);
        Node.World.FindAllWithTag(SceneTags.RightObs, _rightObstacles);
    }

    protected override void OnEnable()
    {
        // GameActions is static and outlives the scene, so each handler added here needs its match
        // in OnDisable; one left behind would keep this instance referenced and called.
        GameActions.GameStarted += OnGameStarted;
        GameActions.GameFailed += OnGameFailed;
        GameActions.GameFinishAnimationStarted += OnGameFinishAnimationStarted;
        GameActions.BossRunningStarted += OnBossRunningStarted;
        GameActions.GameEndedWithWinning += OnGameEndedWithWinning;
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= OnGameStarted;
        GameActions.GameFailed -= OnGameFailed;
        GameActions.GameFinishAnimationStarted -= OnGameFinishAnimationStarted;
        GameActions.BossRunningStarted -= OnBossRunningStarted;
        GameActions.GameEndedWithWinning -= OnGameEndedWithWinning;
    }

    protected override void OnUpdate()
    {
        // The field stands still until the start, halts when the finish animation begins and moves
        // again once the boss run starts. A loss or a win stops it whatever the other flags say.
        if (!_gameStarted || _gameFailed || _gameEnded || (_gameFinishedAnimStarted && !_bossRunning))
        {
            return;
        }

        var along = TrackAxis.Along(GameController.Instance.MapAlongAxis);
        // Scaling by the frame time keeps the speed independent of frame rate: speed 5 over a 0.02
        // second frame moves each gate 0.1.
        var step = along * (GameController.Config.SpeedOfObstacles * Platform.Time.DeltaTime);
        for (var i = 0; i < obstaclesTransforms.Count; i++)
        {
            var t = obstaclesTransforms[i];
            // Gates were laid out by adding along the axis, so subtracting brings them back
            // towards the lane's start.
            t.Position -= step;
        }
    }

    /// <summary>
    /// Returns the lane's last slot, or `start` when there are no records. With start 0, distance
    /// 10 and the records AddWeight, Nothing, AddWeight, gates stand at 10 and 30 and the result is
    /// 30.
    /// </summary>
    private Vector3 SpawnLane(Vector3 start, List<ObstacleStruct> records, Vector3 along, List<Node> nodes, List<NormalObstacleObject> objects, bool isRightLane)
    {
        var p = start;
        for (var i = 0; i < records.Count; i++)
        {
            // Advancing before the skip below lets an empty record keep its space, so equal
            // indexes in both lanes stay the same distance from their starts.
            p += along * GameController.Config.DistanceBetweenObstacle;
            var record = records[i];
            if (record.obstacleType == NormalObstacleType.Nothing)
            {
                continue;
            }

            var gate = Node.Instantiate(obstacle, obstacleParent);
            gate.Position = p;
            nodes.Add(gate);
            var gateObject = gate.GetComponent<NormalObstacleObject>()
                ?? throw new InvalidOperationException("the gate template carries no NormalObstacleObject");
            gateObject.SetProperties(record);
            objects.Add(gateObject);
            if (isRightLane)
            {
                // Overwritten by each right gate, so the last one placed remains. A right lane
                // with only empty records leaves it null.
                LastObstacleTransform = gate;
            }
        }

        return p;
    }

    private void OnGameStarted() => _gameStarted = true;

    private void OnGameFailed() => _gameFailed = true;

    private void OnGameFinishAnimationStarted() => _gameFinishedAnimStarted = true;

    private void OnBossRunningStarted() => _bossRunning = true;

    private void OnGameEndedWithWinning() => _gameEnded = true;
}
