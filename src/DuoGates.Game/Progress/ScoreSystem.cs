using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// The score total, kept in the settings store under "Score" and read afresh on every use.
public sealed class ScoreSystem : Component
{
    public static ScoreSystem Instance { get; private set; } = null!;

    public static int TotalPoints
    {
        get => Platform.Store.GetInt(StoreKeys.Score);
        private set => Platform.Store.SetInt(StoreKeys.Score, value);
    }

    /// Adds (or, when negative, takes away) points; the total stops at the 32-bit bounds.
    public void AddPoint(int point) => TotalPoints = PointTotals.SaturatingAdd(point, TotalPoints);

    protected override void OnCreate() => Instance = this;
}
