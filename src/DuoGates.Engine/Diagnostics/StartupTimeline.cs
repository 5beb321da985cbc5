using System.Diagnostics;

namespace DuoGates.Engine.Diagnostics;

/// <summary>
/// Marks taken on the way from process start to the first drawn frame, so the cold start can be told
/// apart by phase (<c>report-frames --first-frame</c> prints them). A mark costs a timestamp; after the
/// first frame nothing marks any more. Workers that prepare the start beside the window mark too.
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
        if (Volatile.Read(ref _closed))
        {
            return;
        }

        var stamp = Stopwatch.GetTimestamp();
        var slot = Interlocked.Increment(ref _count) - 1;
        if (slot < Capacity)
        {
            Names[slot] = name;
            Stamps[slot] = stamp;
        }
    }

    /// <summary>Ends the timeline: later marks (scene reloads, say) are not part of the start.</summary>
    public static void Close() => Volatile.Write(ref _closed, true);

    /// <summary>Each mark in time order with the milliseconds since process start and since the mark before.</summary>
    public static void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var count = Math.Min(Volatile.Read(ref _count), Capacity);
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => Stamps[a].CompareTo(Stamps[b]));
        var start = ProcessStartStamp();
        var previous = start;
        foreach (var i in order)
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
