namespace DuoGates.Engine.Services;

/// <summary>Level start and finish reports.</summary>
public interface IAnalytics
{
    void LevelStarted(string level);

    void LevelFinished(bool completed, float score);
}
