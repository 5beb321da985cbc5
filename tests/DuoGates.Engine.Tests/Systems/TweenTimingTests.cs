/*
 * Checks how TweenEngine turns elapsed time into values, loops and completions. Tests create a
 * tween, move time by hand with Advance, then look at the value, the handle and the completion
 * count. The tweens mostly read and write the _value field through closures, and xUnit makes a new
 * instance per test, so each starts from 0 with an empty engine. Linear easing keeps expected
 * values a plain share of the elapsed time, and the few tests about curves set or leave the easing
 * themselves.
 */
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Systems;

public sealed class TweenTimingTests
{
    private readonly TweenEngine _tweens = new();
    private float _value;

    /// <summary>
    /// The start value is not passed in: the engine reads it through the getter when the tween
    /// begins to move, so a test may still change _value before that.
    /// </summary>
    private TweenHandle Linear(float end, float duration) =>
        _tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Delayed_tween_reads_its_start_when_the_delay_ends_and_uses_the_leftover_time()
    {
        Linear(10f, 1f).SetDelay(0.5f);
        _tweens.Advance(0.25f);
        Assert.Equal(0f, _value);

        // Moved by someone else during the delay: the tween starts from here.
        _value = 4f;
        // This step crosses the end of the delay: 0.25 s finishes the wait and the other 0.25 s
        // must go to the tween instead of being lost.
        _tweens.Advance(0.5f);

        // 0.25 s past the delay of a 1 s tween from 4 to 10.
        Assert.Equal(4f + (6f * 0.25f), _value, 4);
    }

    /// <summary>
    /// After 2.5 s in all, one second of delay leaves 1.5 s of play, halfway through the second
    /// loop. With a delay before each loop the tween would still be waiting at that point.
    /// </summary>
    [Fact]
    public void Delay_applies_once_not_per_loop()
    {
        var h = Linear(1f, 1f).SetDelay(1f).SetLoops(2);
        _tweens.Advance(1.5f);
        Assert.Equal(0.5f, _value, 4);
        _tweens.Advance(1f);
        Assert.Equal(0.5f, _value, 4);
        _tweens.Advance(0.5f);
        Assert.Equal(1f, _value);
        Assert.False(h.IsPlaying);
    }

    /// A duration far below a frame, or below what the frame time can resolve, takes one update, not
    /// countless turns of the cycle loop: endless loops keep their parity, counted loops end where they must.
    [Theory]
    [InlineData(1e-30f, -1, LoopType.Yoyo)]
    [InlineData(1e-45f, -1, LoopType.Restart)]
    [InlineData(1e-30f, 1_000_001, LoopType.Yoyo)]
    [InlineData(1e-4f, -1, LoopType.Yoyo)]
    public void A_tiny_duration_takes_one_update(float duration, int loops, LoopType type)
    {
        // One frame holds about 1.7e28 cycles of 1e-30 s, and for 1e-45 the division overflows a
        // float, so cycles cannot be counted off one by one. The 1e-4 case, about 167 cycles a
        // frame, covers the ordinary range.
        var completions = 0;
        var h = Linear(10f, duration).SetLoops(loops, type).OnComplete(() => completions++);

        for (var i = 0; i < 3; i++)
        {
            _tweens.Advance(1f / 60f);
        }

        // Where an endless tween stands inside such a short cycle is left open; the value just has
        // to stay between the two ends.
        Assert.InRange(_value, 0f, 10f);
        Assert.Equal(loops < 0 ? 0 : 1, completions);
        Assert.Equal(loops < 0, h.IsPlaying);
    }

    /// <summary>
    /// An even number of yoyo loops ends back at 0 and an odd number at 10, while Restart ends at
    /// 10. A loop count of 0 plays as a single loop. Forty steps of 0.1 s outlast the longest case,
    /// and completion must still be reported once.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(0, LoopType.Yoyo, 10f)]
    public void Loops_end_on_the_right_value(int loops, LoopType type, float final)
    {
        int completions = 0;
        var h = Linear(10f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        for (int i = 0; i < 40; i++)
        {
            _tweens.Advance(0.1f);
        }

        Assert.Equal(final, _value);
        Assert.Equal(1, completions);
        Assert.False(h.IsPlaying);
    }

    /// <summary>
    /// For example, 3.5 s of a 2 s yoyo is 1.5 s into the way back, so 10 * (1 - 0.75) = 2.5. The
    /// cases at 10.25 and 11.25 differ by one cycle and so run in opposite directions.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, LoopType.Restart, 0.2f, 4f)]
    [InlineData(2.5f, 1, LoopType.Restart, 1f, 4f)]
    [InlineData(2f, 2, LoopType.Restart, 3f, 5f)]
    [InlineData(2f, 2, LoopType.Yoyo, 3.5f, 2.5f)]
    [InlineData(1f, -1, LoopType.Yoyo, 10.25f, 2.5f)]
    [InlineData(1f, -1, LoopType.Yoyo, 11.25f, 7.5f)]
    [InlineData(0.5f, -1, LoopType.Yoyo, 0.8f, 4f)]
    public void A_tween_stands_at_its_elapsed_share_of_the_cycle(float duration, int loops, LoopType type, float elapsed, float expected)
    {
        Linear(10f, duration).SetLoops(loops, type);
        // Rounded before the cast, because a quotient just under a whole number would otherwise be
        // cut down by one step.
        for (int i = 0; i < (int)MathF.Round(elapsed / 0.05f); i++)
        {
            _tweens.Advance(0.05f);
        }

        Assert.Equal(expected, _value, 3);
    }

    [Fact]
    public void Yoyo_goes_back_along_the_same_curve()
    {
        _tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _tweens.Advance(0.25f);
        float forward = _value;
        // Brings the total to 1.75 s. A way back that eased afresh from 1 to 0 would stand at 1 -
        // 0.5625 = 0.4375 here, not at 0.0625.
        _tweens.Advance(1.5f);

        // 0.75 s into the backward cycle is the same point as 0.25 s into the forward one.
        Assert.Equal(forward, _value, 4);
        Assert.Equal(0.0625f, forward, 4);
    }

    [Fact]
    public void Restart_jumps_back_to_the_start_each_cycle()
    {
        Linear(10f, 1f).SetLoops(3, LoopType.Restart);
        _tweens.Advance(1.25f);
        Assert.Equal(2.5f, _value, 4);
    }

    [Fact]
    public void Endless_loops_keep_playing_and_Complete_does_nothing()
    {
        int completions = 0;
        var h = Linear(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // Ten full cycles pass before Complete is called. An endless tween has no final value to
        // jump to, so the call must leave it running, and half a cycle later it stands at the
        // midpoint.
        for (int i = 0; i < 100; i++)
        {
            _tweens.Advance(0.1f);
        }

        h.Complete();
        Assert.True(h.IsPlaying);
        Assert.Equal(0, completions);
        _tweens.Advance(0.5f);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void Default_easing_is_quadratic_ease_out()
    {
        _tweens.To(() => _value, v => _value = v, 1f, 1f);
        _tweens.Advance(0.5f);
        // Ease-out at half time: 1 - (1 - 0.5)^2 = 0.75.
        Assert.Equal(0.75f, _value, 5);
    }

    [Fact]
    public void Zero_duration_completes_on_the_first_advance_at_the_end_value()
    {
        int completions = 0;
        var h = Linear(3f, 0f).OnComplete(() => completions++);
        // Even with no duration, nothing happens at creation; the value and the callback wait for
        // the first Advance.
        Assert.True(h.IsPlaying);
        Assert.Equal(0f, _value);
        _tweens.Advance(0.016f);
        Assert.Equal(3f, _value);
        Assert.Equal(1, completions);
        Assert.False(h.IsPlaying);
    }

    [Fact]
    public void Creating_reads_and_writes_nothing()
    {
        int reads = 0;
        int writes = 0;
        // Counts calls to the getter and setter. Neither may run during the delay, and the step
        // that ends it makes exactly one read and one write.
        _tweens.To(() => { reads++; return 0f; }, _ => writes++, 1f, 1f).SetDelay(0.5f);
        Assert.Equal((0, 0), (reads, writes));
        _tweens.Advance(0.25f);
        Assert.Equal((0, 0), (reads, writes));
        _tweens.Advance(0.5f);
        Assert.Equal((1, 1), (reads, writes));
    }

    [Fact]
    public void A_tween_created_by_a_callback_first_moves_in_the_next_advance()
    {
        float other = 0f;
        Linear(1f, 0.1f).OnComplete(() =>
            _tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear));
        // The first tween ends with 0.1 s of the step left over. The tween made in its callback
        // must not receive that time, yet it already counts as active.
        _tweens.Advance(0.2f);
        Assert.Equal(0f, other);
        Assert.Equal(1, _tweens.ActiveCount);
        _tweens.Advance(0.5f);
        Assert.Equal(0.5f, other, 4);
    }
}
