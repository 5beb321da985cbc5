using DuoGates.Engine;

namespace DuoGates.Game.Progress;

/// The score total, kept in the settings store under "Score" and read afresh on every use.
public sealed class ScoreSystem : Component
{
    public const string Key = "Score";

    public static ScoreSystem Instance { get; private set; } = null!;

    public static int TotalPoints
    {
        get => Platform.Store.GetInt(Key);
        private set => Platform.Store.SetInt(Key, value);
    }

    /// Adds (or, when negative, takes away) points; the total stops at the 32-bit bounds.
    public void AddPoint(int point) => TotalPoints = PointTotals.SaturatingAdd(point, TotalPoints);

    protected override void OnCreate() => Instance = this;
}
