using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Core;

/// What the platform hands over as a frame's length is not always a length: a clock stepped back, a
/// broken timer or a stall. The game's clock never runs backwards and nothing it moves turns NaN.
public sealed class FrameTimeTests
{
    [Theory]
    [InlineData(1f / 60, 1f / 60)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, Time.MaxDeltaTime)]
    [InlineData(10f, Time.MaxDeltaTime)]
    [InlineData(Time.MaxDeltaTime, Time.MaxDeltaTime)]
    public void A_frame_takes_what_the_clock_can_use(float given, float taken)
    {
        using var world = new World(WorldServices.ForTests());
        var moved = 0f;
        world.Tweens.To(() => moved, v => moved = v, 10f, 1f).SetEase(Ease.Linear);
        world.Step(1f / 60);
        var before = (world.Time.PreciseTimeSinceStart, moved);

        world.Step(given);

        Assert.Equal(taken, world.Time.DeltaTime);
        Assert.Equal(before.PreciseTimeSinceStart + taken, world.Time.PreciseTimeSinceStart, 9);
        Assert.Equal(before.moved + (10f * taken), moved, 4);
        Assert.Equal(2, world.Time.FrameCount);
    }
}
