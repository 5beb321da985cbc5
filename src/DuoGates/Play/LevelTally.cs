using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Progress;

namespace DuoGates.Play;

/// Turns the game's start and end events into one result per level. A result is read after the frame
/// in which the level ended (call Poll between steps), when every listener of the end has run.
public sealed class LevelTally : IDisposable
{
    private int _level;
    private long _startFrame;
    private long _endFrame;
    private bool _started;
    private bool? _won;

    public LevelTally()
    {
        GameActions.GameStarted += OnStarted;
        GameActions.GameEndedWithWinning += OnWon;
        GameActions.GameFailed += OnFailed;
    }

    public void Dispose()
    {
        GameActions.GameStarted -= OnStarted;
        GameActions.GameEndedWithWinning -= OnWon;
        GameActions.GameFailed -= OnFailed;
    }

    /// The result of a level that ended in the last step, once.
    public bool Poll(out LevelResult result)
    {
        if (_won is not { } won)
        {
            result = null!;
            return false;
        }

        var gc = GameController.Instance;
        result = new LevelResult(
            _level,
            won,
            gc._gameTotalPoints,
            won ? gc.LastMultiplier : 0f,
            won ? gc.LastReward : 0,
            MoneySystem.TotalPoints,
            ScoreSystem.TotalPoints,
            _endFrame - _startFrame + 1);
        _won = null;
        _started = false;
        return true;
    }

    private void OnStarted()
    {
        _level = ShownLevel.Number;
        _startFrame = Platform.Time.FrameCount;
        _started = true;
        _won = null;
    }

    private void OnWon() => End(won: true);

    private void OnFailed() => End(won: false);

    private void End(bool won)
    {
        if (_started && _won is null)
        {
            _endFrame = Platform.Time.FrameCount;
            _won = won;
        }
    }
}
