using System.Numerics;
using DuoGates.Game.Core;
using DuoGates.Game.Level;

namespace DuoGates.Game.Tests.Support;

/// A player who reads the next row of gates: moves everything away from a lane about to lose it, towards a
/// lane about to multiply, and otherwise keeps the two lanes about even. One call plays one frame. With a
/// stick it plays as a gamepad does: through the drag action, at part strength, never touching the pointer.
public sealed class ScriptedPlayer
{
    public const float StickStrength = 0.6f;

    private readonly GameWorld _game;
    private readonly bool _stick;
    private int _held;

    public ScriptedPlayer(GameWorld game, bool stick = false)
    {
        _game = game;
        _stick = stick;
    }

    public void PlayFrame()
    {
        var want = Decide();
        if (_stick)
        {
            _game.Input.SetDrag(want * StickStrength);
            _held = want;
        }
        else if (want != _held)
        {
            if (_held != 0)
            {
                _game.Input.PointerRelease();
                _game.Step();
            }

            if (want != 0)
            {
                _game.Input.PointerPress(FlowHelpers.Centre);
                _game.Step();
                _game.Input.PointerMove(FlowHelpers.Centre + new Vector2(want * 120f, 0f));
            }

            _held = want;
        }

        _game.Step();
    }

    public void LetGo()
    {
        if (_stick)
        {
            _game.Input.SetDrag(0f);
            _game.Step();
            _held = 0;
        }
        else if (_held != 0)
        {
            _game.Input.PointerRelease();
            _game.Step();
            _held = 0;
        }
    }

    /// +1: the left lane gives to the right (a drag to the right); -1: the other way; 0: hands off.
    private int Decide()
    {
        var left = _game.Char(Side.Left);
        var right = _game.Char(Side.Right);
        var nextLeft = NextGate(left.Node.Position);
        var nextRight = NextGate(right.Node.Position);
        var both = left.PointOfChar + right.PointOfChar;
        var leftDies = Dies(nextLeft, left.PointOfChar);
        var rightDies = Dies(nextRight, right.PointOfChar);
        if (leftDies && !rightDies)
        {
            return 1;
        }

        if (rightDies && !leftDies)
        {
            return -1;
        }

        if (leftDies && rightDies)
        {
            return !Dies(nextRight, both) ? 1 : !Dies(nextLeft, both) ? -1 : 0;
        }

        if (Multiplies(nextRight) && !Multiplies(nextLeft))
        {
            return 1;
        }

        if (Multiplies(nextLeft) && !Multiplies(nextRight))
        {
            return -1;
        }

        var l = left.Sum();
        var r = right.Sum();
        return l > r + 2f ? 1 : r > l + 2f ? -1 : 0;
    }

    /// The nearest standing gate ahead in the lane of a character standing at `at`.
    private static NormalObstacleObject? NextGate(Vector3 at)
    {
        var laneSign = MathF.Sign(at.Z);
        NormalObstacleObject? next = null;
        var gates = ObstacleController.Instance!.ObstacleObjects;
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            var p = gate.Node.Position;
            if (!gate.Node.ActiveSelf || MathF.Sign(p.Z) != laneSign || p.X < at.X - 0.5f || p.X > at.X + 14f)
            {
                continue;
            }

            if (next is null || p.X < next.Node.Position.X)
            {
                next = gate;
            }
        }

        return next;
    }

    private static bool Dies(NormalObstacleObject? gate, Vector2 size)
    {
        if (gate is null)
        {
            return false;
        }

        var after = Utilities.NormalObstacleToPoint(gate.Type, size, gate.ObstaclePoint);
        return after.X < 0f || after.Y < 0f || (after.X + after.Y) < 1f;
    }

    private static bool Multiplies(NormalObstacleObject? gate) =>
        gate is not null && gate.Type is NormalObstacleType.MultiplyWeight or NormalObstacleType.MultiplyHeight;
}
