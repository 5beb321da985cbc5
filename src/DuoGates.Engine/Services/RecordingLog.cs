/*
 * Appends lines of both levels to one list in call order, which tests read through Lines or search
 * with Contains until Clear empties it.
 */
namespace DuoGates.Engine.Services;

/// <summary>A log that keeps its lines, for tests.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<LogLine> _lines = [];

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string message) => _lines.Add(new LogLine(LogLevel.Info, message));

    public void Warning(string message) => _lines.Add(new LogLine(LogLevel.Warning, message));

    /// <summary>
    /// Compares whole messages, case included, at either level; part of a message does not match.
    /// </summary>
    public bool Contains(string message)
    {
        for (var i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Message == message)
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => _lines.Clear();
}
