/*
 * Appends starts and finishes to one list, so their relative order is kept; the first argument of
 * a call is true for a start, false for a finish.
 */
namespace DuoGates.Engine.Services;

/// <summary>Analytics that keeps its calls, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsCall> _calls = [];

    public IReadOnlyList<AnalyticsCall> Calls => _calls;

    public void LevelStarted(string level) => _calls.Add(new AnalyticsCall(true, level, false, 0));

    public void LevelFinished(bool completed, float score) => _calls.Add(new AnalyticsCall(false, "", completed, score));
}
