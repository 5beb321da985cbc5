using DuoGates.Game.Core;
using DuoGates.Game.Events;

namespace DuoGates.Commands;

/// <summary>
/// What the window must tell the player about their progress: that it cannot be saved, for as long as
/// that lasts; and once, on the first start screen, that a damaged store was moved aside.
/// </summary>
public sealed class SaveNotice
{
    private readonly GameSession _session;
    private readonly string? _damaged;
    private string? _problem;
    private string? _problemText;
    private bool _started;

    public SaveNotice(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        if (session.DamagedStoreKeptIn is { } keptIn)
        {
            _damaged = $"Saved progress was damaged; it was kept in {keptIn}";

            // The start screen ends when the first level starts; the notice goes with it.
            GameActions.GameStarted += OnGameStarted;
        }
    }

    /// The text to show this frame, or null. The same string while nothing changes, so the window can
    /// keep its layout.
    public string? Text()
    {
        var problem = _session.SaveProblem;
        if (problem is not null)
        {
            if (!ReferenceEquals(problem, _problem))
            {
                _problem = problem;
                _problemText = $"Progress can't be saved: {problem}";
            }

            return _problemText;
        }

        return _started ? null : _damaged;
    }

    private void OnGameStarted()
    {
        _started = true;
        GameActions.GameStarted -= OnGameStarted;
    }
}
