using DuoGates.Engine.Services;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Progress;

public sealed class ShownLevelTests
{
    /// A "total_level" stopped at its bound is shown as the last level there is, never as a negative one.
    [Theory]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MaxValue - 1, "2147483647")]
    [InlineData(41, "42")]
    public void The_level_shown_and_reported_stops_at_the_bound(int stored, string shown)
    {
        var store = new MemorySettingsStore();
        store.SetInt("total_level", stored);
        using var game = new GameWorld(store: store);

        game.StartLevel();

        Assert.Equal("Level " + shown, game.World.Label("Level Label"));
        Assert.Equal(new AnalyticsCall(true, shown, false, 0), Assert.Single(game.Analytics.Calls));
    }
}
