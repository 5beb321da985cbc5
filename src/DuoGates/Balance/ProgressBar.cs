/*
 * Show redraws the bar by returning the cursor to the line's start, and End moves on to a fresh
 * line.
 */
using System.Globalization;

namespace DuoGates.Balance;

/// A one-line bar redrawn in place on a terminal; nothing when the stream is a file or a pipe.
public sealed class ProgressBar
{
    private const int Width = 30;
    private readonly TextWriter _writer;
    private readonly int _total;
    private readonly bool _terminal;
    /// <summary>
    /// -1 matches no count, so the first Show draws even at 0 levels.
    /// </summary>
    private int _shown = -1;

    public ProgressBar(TextWriter writer, int total)
    {
        _writer = writer;
        // At least 1, since Show divides by it.
        _total = Math.Max(1, total);
        _terminal = ReferenceEquals(writer, Console.Error) && !Console.IsErrorRedirected;
    }

    public void Show(int done, TimeSpan elapsed)
    {
        if (!_terminal || done == _shown)
        {
            return;
        }

        _shown = done;
        // Integer division rounds down: 750 of 1500 fills 15 of 30 cells, and the bar is full only
        // at the total.
        var filled = done * Width / _total;
        _writer.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{_total} levels, {elapsed.TotalSeconds:0.0} s"));
        _writer.Flush();
    }

    public void End()
    {
        if (_terminal)
        {
            _writer.WriteLine();
        }
    }
}
