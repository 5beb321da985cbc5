using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// The coin total, kept in the settings store under "Money" and read afresh on every use.
public sealed class MoneySystem : Component
{
    public static MoneySystem Instance { get; private set; } = null!;

    public static int TotalPoints
    {
        get => Platform.Store.GetInt(StoreKeys.Money);
        private set => Platform.Store.SetInt(StoreKeys.Money, value);
    }

    /// Adds (or, when negative, takes away) points; the total stops at the 32-bit bounds.
    public void AddPoint(int point) => TotalPoints = PointTotals.SaturatingAdd(point, TotalPoints);

    protected override void OnCreate() => Instance = this;
}
