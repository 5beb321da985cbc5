using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Bots;

/// Looks at the next row of gates and drags size towards the lane where it is worth more: it tries every
/// split of the two sizes that sending could reach and keeps the one with the most points after the row.
public sealed class BalancedBot : IBot
{
    private readonly PointerDrag _drag = new();

    public void BeforeFrame(ScriptedInput input)
    {
        _drag.Hold(input, ChooseDirection());
        _drag.Advance(input);
    }

    public void Release(ScriptedInput input) => _drag.Release(input);

    private static int ChooseDirection()
    {
        var gc = GameController.Instance;
        if (gc is null || !gc.gameStarted || gc.gameFailed || ObstacleController.Instance is null)
        {
            return 0;
        }

        var left = gc.CharacterControllers[Side.Left];
        var right = gc.CharacterControllers[Side.Right];
        var leftGate = NextGate(left, right, lane: Side.Left);
        var rightGate = NextGate(left, right, lane: Side.Right);
        if (leftGate is null && rightGate is null)
        {
            return 0;
        }

        var best = BestShift(left.PointOfChar, right.PointOfChar, leftGate, rightGate);

        // Units already in flight land after this look: do not chase the last one or two.
        var flying = IntermediateObjectController.Instance?.IsThereAnyIntermediateObjectMoving() == true;
        if (flying && Math.Abs(best) <= 1)
        {
            return 0;
        }

        return Math.Sign(best);
    }

    /// Positive: that many sends from left to right; negative: from right to left.
    internal static int BestShift(Vector2 left, Vector2 right, NormalObstacleObject? leftGate, NormalObstacleObject? rightGate)
    {
        var bestValue = Value(left, leftGate) + Value(right, rightGate);
        var (toRight, toRightValue) = BestSends(left, right, leftGate, rightGate, bestValue);
        var (toLeft, toLeftValue) = BestSends(right, left, rightGate, leftGate, bestValue);
        return toLeftValue > toRightValue ? -toLeft : toRight;
    }

    /// The number of sends from one character to the other that leaves the most points after the row
    /// (0 when none beats `valueNow`), and those points.
    private static (int Sends, float Value) BestSends(Vector2 from, Vector2 to, NormalObstacleObject? fromGate, NormalObstacleObject? toGate, float valueNow)
    {
        var best = 0;
        var bestValue = valueNow;
        for (var k = 1; k <= 64 && CanSend(from); k++)
        {
            var unit = Unit(from);
            from -= unit;
            to += unit;
            var v = Value(from, fromGate) + Value(to, toGate);
            if (v > bestValue)
            {
                bestValue = v;
                best = k;
            }
        }

        return (best, bestValue);
    }

    private static bool CanSend(Vector2 size) => size.X >= 1 || size.Y >= 1;

    private static Vector2 Unit(Vector2 size) => new(size.X >= 1 ? 1 : 0, size.Y >= 1 ? 1 : 0);

    /// Points a character of this size holds after passing the gate (a ghost holds none).
    private static float Value(Vector2 size, NormalObstacleObject? gate)
    {
        if (size.X <= 0 && size.Y <= 0)
        {
            return 0; // a ghost passes freely and stays empty
        }

        var after = gate is null ? size : Utilities.NormalObstacleToPoint(gate.Type, size, gate.ObstaclePoint);
        if (after.X < 0 || after.Y < 0)
        {
            return 0;
        }

        return after.X + after.Y;
    }

    /// The nearest gate still ahead of the characters on a lane (lanes told apart by their z).
    private static NormalObstacleObject? NextGate(CharController left, CharController right, Side lane)
    {
        var gates = ObstacleController.Instance!.ObstacleObjects;
        var leftZ = left.Node.Position.Z;
        var rightZ = right.Node.Position.Z;
        var frontX = left.Node.Position.X;
        NormalObstacleObject? best = null;
        var bestX = float.MaxValue;
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (!gate.Node.ActiveInHierarchy)
            {
                continue;
            }

            var p = gate.Node.Position;
            var onLeft = MathF.Abs(p.Z - leftZ) < MathF.Abs(p.Z - rightZ);
            if (onLeft != (lane == Side.Left) || p.X < frontX || p.X >= bestX)
            {
                continue;
            }

            best = gate;
            bestX = p.X;
        }

        return best;
    }
}
