using System.Numerics;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Reliability.Tests.Support;

/// Watches the size of a level frame by frame: the characters' sizes plus the units in flight may change
/// only in a frame in which a character passed a gate, the finish discarded the flights, or a ball landed
/// on a platform. A scene load starts a new ledger.
public sealed class SizeLedger : IDisposable
{
    private readonly List<string> _violations = [];
    private GameController? _game;
    private Vector2 _before;
    private bool _excused;

    public SizeLedger()
    {
        GameActions.NormalObstacleColl += OnGate;
        GameActions.GameFinishAnimationStarted += Excuse;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += OnPlatform;
    }

    public IReadOnlyList<string> Violations => _violations;

    public long FramesChecked { get; private set; }

    /// Checked frames that ended with blocks in the air: the part of the check that is not trivial.
    public long FramesWithFlights { get; private set; }

    public static Vector2 Total(GameController game)
    {
        var sum = Vector2.Zero;
        foreach (var (side, character) in game.CharacterControllers)
        {
            if (side is Side.Left or Side.Right or Side.Middle)
            {
                sum += character.PointOfChar;
            }
        }

        return sum + IntermediateObjectController.Instance.UnitsInFlight;
    }

    public void BeforeFrame()
    {
        _excused = false;
        _game = GameController.Instance;
        if (_game is not null && !_game.Node.IsDestroyed)
        {
            _before = Total(_game);
        }
    }

    public void AfterFrame(long frame)
    {
        var game = GameController.Instance;
        if (game is null || !ReferenceEquals(game, _game) || game.Node.IsDestroyed)
        {
            return; // a new scene: its sizes start now
        }

        FramesChecked++;
        if (IntermediateObjectController.Instance.FlyingBlocks.Count > 0)
        {
            FramesWithFlights++;
        }

        var after = Total(game);
        if (!_excused && after != _before && _violations.Count < 10)
        {
            _violations.Add($"frame {frame}: size {_before} became {after} with no gate, finish or landing");
        }
    }

    public void Dispose()
    {
        GameActions.NormalObstacleColl -= OnGate;
        GameActions.GameFinishAnimationStarted -= Excuse;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= OnPlatform;
    }

    private void OnGate(NormalObstacleObject gate, CharController character) => _excused = true;

    private void OnPlatform(Vector2 size, DuoGates.Engine.Node block, FinalPlatform platform) => _excused = true;

    private void Excuse() => _excused = true;
}
