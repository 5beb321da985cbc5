using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Progress;

/// The level the player is about to play, as labels and reports show it: one past the levels won.
public static class ShownLevel
{
    /// "total_level" + 1, stopping at int.MaxValue: a counter that has stopped at its bound must not be
    /// shown as a negative level.
    public static int Number => PointTotals.SaturatingAdd(Platform.Store.GetInt(StoreKeys.TotalLevel), 1);
}
