using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.UI;

/// Teaches the one rule in the first levels: when a saw, a blade or a red gate comes towards one lane and
/// not the other, an arrow and a sweeping hand show which way to drag to send that lane's size across.
/// It goes once the player drags that way (and does not come back for that gate) or once the gate has
/// passed. It only looks: it draws no random number, writes nothing and takes no input, so a bot plays
/// the same with it as without it.
public sealed class DragHint : Component
{
    /// The group shown: the arrow and the hand over the lanes.
    [EditorField]
    public Node hint = null!;

    [EditorField]
    public RectTransform arrow = null!;

    [EditorField]
    public RectTransform hand = null!;

    /// Levels played before the hint stops showing.
    [EditorField]
    public int levels = 3;

    /// How far ahead, in seconds of running, a gate is warned of.
    [EditorField]
    public float lookAhead = 1.8f;

    /// The hand's sweep from the middle towards the side to drag to, in canvas units, and its time.
    [EditorField]
    public float sweep = 130f;

    [EditorField]
    public float sweepSeconds = 0.8f;

    private bool _teaching;
    private NormalObstacleObject? _warned;
    private NormalObstacleObject? _answered;
    private int _shownWay;
    private float _clock;
    private Vector3 _arrowScale;
    private Vector2 _handFrom;

    /// The way the hint shows right now: +1 drag right, -1 drag left, 0 nothing.
    public int ShownWay => _shownWay;

    protected override void OnStart()
    {
        _teaching = Platform.Store.GetInt(StoreKeys.TotalLevel) < levels;
        _arrowScale = arrow.Node.LocalScale;
        _handFrom = hand.AnchoredPosition;
        hint.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var way = _teaching ? Wanted() : 0;
        if (way != 0 && Dragging(way))
        {
            _answered = _warned;
            way = 0;
        }

        if (way != _shownWay)
        {
            _shownWay = way;
            _clock = 0f;
            hint.SetActive(way != 0);
            if (way != 0)
            {
                arrow.Node.LocalScale = _arrowScale with { X = _arrowScale.X * way };
            }
        }

        if (way == 0)
        {
            return;
        }

        _clock += Platform.Time.DeltaTime;
        var t = (_clock % sweepSeconds) / sweepSeconds;
        hand.AnchoredPosition = _handFrom + new Vector2(way * sweep * (1f - ((1f - t) * (1f - t))), 0f);
    }

    private static bool Dragging(int way) =>
        GameController.Direction == (way > 0 ? DirectionOfIntermediateObj.Right : DirectionOfIntermediateObj.Left);

    /// +1 when the left lane's next gate is a hazard and the right one's is not (drag right: the left
    /// runner sends to the right), -1 the other way round, 0 when neither or both are, or the runner
    /// warned of has nothing to save.
    private int Wanted()
    {
        var game = GameController.Instance;
        var field = ObstacleController.Instance;
        if (game is null || field is null || !game.gameStarted || game.gameFailed || game.GameFinishAnimationStartedFlag)
        {
            return 0;
        }

        var left = game.CharacterControllers[Side.Left];
        var right = game.CharacterControllers[Side.Right];
        var reach = lookAhead * GameController.Config.SpeedOfObstacles;
        var leftGate = NextGate(field, left.Node.Position, right.Node.Position.Z, reach);
        var rightGate = NextGate(field, right.Node.Position, left.Node.Position.Z, reach);
        var leftBad = IsHazard(leftGate) && !left.IsCharacterGhostMode;
        var rightBad = IsHazard(rightGate) && !right.IsCharacterGhostMode;
        _warned = leftBad && !IsHazard(rightGate) ? leftGate : rightBad && !IsHazard(leftGate) ? rightGate : null;
        if (_warned is null || _warned == _answered)
        {
            return 0;
        }

        return _warned == leftGate ? 1 : -1;
    }

    private static bool IsHazard(NormalObstacleObject? gate) => gate is not null && gate.Node.Tag == SceneTags.Bad;

    /// The nearest shown gate on the lane of the runner at `at` (nearer its z than the other lane's), ahead
    /// of it within `reach`.
    private static NormalObstacleObject? NextGate(ObstacleController field, Vector3 at, float otherZ, float reach)
    {
        var gates = field.ObstacleObjects;
        NormalObstacleObject? best = null;
        var bestX = float.MaxValue;
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            var p = gate.Node.Position;
            var ahead = p.X - at.X;
            if (!gate.Node.ActiveInHierarchy || ahead <= 0f || ahead > reach || p.X >= bestX
                || MathF.Abs(p.Z - at.Z) >= MathF.Abs(p.Z - otherZ))
            {
                continue;
            }

            best = gate;
            bestX = p.X;
        }

        return best;
    }
}
