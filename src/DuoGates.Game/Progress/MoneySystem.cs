using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// The coin total, kept in the settings store under "Money" and read afresh on every use.
public sealed class MoneySystem : Component
{
    public static MoneySystem Instance { get; private set; } = null!;

    private static readonly StoredTotal Total = new(StoreKeys.Money);

    public static int TotalPoints
    {
        get => Total.Value;
        private set => Total.Value = value;
    }

    /// Adds (or, when negative, takes away) points; the total stops at the 32-bit bounds.
    public void AddPoint(int point) => Total.Add(point);

    protected override void OnCreate() => Instance = this;
}
