using System.Diagnostics;

namespace DuoGates.Engine.Diagnostics;

/// <summary>
/// Marks taken on the way from process start to the first drawn frame, so the cold start can be told
/// apart by phase (<c>report-frames --first-frame</c> prints them). A mark costs a timestamp; after the
/// first frame nothing marks any more.
/// </summary>
public static class StartupTimeline
{
    private const int Capacity = 32;
    private static readonly string[] Names = new string[Capacity];
    private static readonly long[] Stamps = new long[Capacity];
    private static int _count;
    private static bool _closed;

    public static void Mark(string name)
    {
        if (!_closed && _count < Capacity)
        {
            Names[_count] = name;
            Stamps[_count] = Stopwatch.GetTimestamp();
            _count++;
        }
    }

    /// <summary>Ends the timeline: later marks (scene reloads, say) are not part of the start.</summary>
    public static void Close() => _closed = true;

    /// <summary>Each mark with the milliseconds since process start and since the mark before.</summary>
    public static void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var start = ProcessStartStamp();
        var previous = start;
        for (var i = 0; i < _count; i++)
        {
            output.WriteLine(FormattableString.Invariant(
                $"  {Stopwatch.GetElapsedTime(start, Stamps[i]).TotalMilliseconds,7:0.0} ms  +{Stopwatch.GetElapsedTime(previous, Stamps[i]).TotalMilliseconds,6:0.0}  {Names[i]}"));
            previous = Stamps[i];
        }
    }

    /// The process start as a stopwatch timestamp: the wall clock's distance to it, taken back from now.
    private static long ProcessStartStamp()
    {
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.UtcNow - self.StartTime.ToUniversalTime();
        return Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
    }
}
