using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.Tests.Support;

/// Helpers for the game-flow, character and progress tests.
public static class FlowHelpers
{
    /// The middle of the screen: drags start here.
    public static readonly Vector2 Centre = new(270f, 480f);

    public static CharController Char(this GameWorld game, Side side) => game.Game.CharacterControllers[side];

    public static float Sum(this CharController c) => c.PointOfChar.X + c.PointOfChar.Y;

    /// Takes every gate of the drawn map off the track, so sizes change only by what a test does.
    public static void ClearGates(this GameWorld game)
    {
        // Hidden gates still scroll, so the last one goes on marking the end of the run.
        var gates = ObstacleController.Instance!.obstacles;
        for (var i = 0; i < gates.Count; i++)
        {
            gates[i].SetActive(false);
        }
    }

    /// A gate of one kind standing on a character, so the next physics phase reports the pass.
    public static NormalObstacleObject GateOn(this GameWorld game, Side side, NormalObstacleType type, int amount)
    {
        var controller = ObstacleController.Instance!;
        var gate = Node.Instantiate(controller.obstacle, controller.obstacleParent);
        var obstacle = gate.GetComponent<NormalObstacleObject>()!;
        obstacle.SetProperties(new ObstacleStruct(type, amount));
        gate.Position = game.Char(side).Node.Position;
        return obstacle;
    }

    /// Brings the end of the gate field so near that the left character is past it on the next frame.
    public static void PlaceLastGateBehind(this GameWorld game, float margin = 1f)
    {
        var last = ObstacleController.Instance!.LastObstacleTransform!;
        var x = game.Char(Side.Left).Node.Position.X - GameController.Config.DistanceLastObstacleFinishPoint - margin;
        last.Position = last.Position with { X = x };
    }

    /// Drags from the centre of the screen by dx pixels (and dy) and keeps holding.
    public static void HoldDrag(this GameWorld game, float dx, float dy = 0f)
    {
        game.Press(Centre);
        game.DragTo(Centre + new Vector2(dx, dy));
    }
}

/// Records, in order and with the time, the feedback and game-state events a test cares about.
public sealed class EventTape : IDisposable
{
    private readonly World _world;

    public EventTape(World world)
    {
        _world = world;
        SoundManager.PlaySpecificSound += OnSound;
        VibrationManager.VibrationSpecific += OnHaptic;
        GameActions.GameFailed += OnFailed;
        GameActions.GameFinishAnimationStarted += OnFinish;
        GameActions.GameEndedWithWinning += OnWin;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += OnArrived;
    }

    public List<(string What, float Time)> Entries { get; } = [];

    public List<(Side Side, Vector2 Unit)> Arrivals { get; } = [];

    public IEnumerable<string> Names => Entries.Select(e => e.What);

    public float TimeOf(string what) => Entries.First(e => e.What == what).Time;

    public void Dispose()
    {
        SoundManager.PlaySpecificSound -= OnSound;
        VibrationManager.VibrationSpecific -= OnHaptic;
        GameActions.GameFailed -= OnFailed;
        GameActions.GameFinishAnimationStarted -= OnFinish;
        GameActions.GameEndedWithWinning -= OnWin;
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= OnArrived;
    }

    private void Add(string what) => Entries.Add((what, _world.Time.TimeSinceStart));

    private void OnSound(SoundTypes s) => Add("sound " + s);

    private void OnHaptic(HapticKind h) => Add("haptic " + h);

    private void OnFailed() => Add("GameFailed");

    private void OnFinish() => Add("GameFinishAnimationStarted");

    private void OnWin() => Add("GameEndedWithWinning");

    private void OnArrived(Vector2 unit, Node block, Side side) => Arrivals.Add((side, unit));
}
