/*
 * Pins down how a tween ends and what its handle may still do afterwards: completing, killing,
 * stale and empty handles, pooling, and callbacks that act on tweens while Advance is running.
 * xUnit builds a new instance for each test, so the engine, the call log and the value start
 * fresh. Most checks drive time by hand through Advance and then read the value or the log that
 * Tracked fills.
 */
using System.Numerics;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Systems;

public sealed class TweenLifecycleTests
{
    private readonly TweenEngine _tweens = new();
    private readonly List<string> _calls = [];
    private float _value;

    /// <summary>
    /// The log holds the value at the moment of each callback, so one comparison checks order,
    /// count and value together. Linear easing keeps the expected numbers simple.
    /// </summary>
    private TweenHandle Tracked(float end, float duration) =>
        _tweens.To(() => _value, v => _value = v, end, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => _calls.Add("update " + _value))
            .OnComplete(() => _calls.Add("complete " + _value));

    [Fact]
    public void Complete_before_start_reads_the_start_jumps_to_the_end_and_calls_update_then_complete_once()
    {
        _value = 2f;
        var h = Tracked(5f, 1f).SetDelay(3f);
        // The tween is still inside its 3 s delay here. The second Complete and the later Advance
        // must add nothing to the log.
        h.Complete();
        h.Complete();
        _tweens.Advance(5f);
        Assert.Equal(["update 5", "complete 5"], _calls);
        Assert.False(h.IsPlaying);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Complete_of_an_even_yoyo_lands_on_the_start_value()
    {
        _value = 2f;
        var h = Tracked(5f, 1f).SetLoops(4, LoopType.Yoyo);
        _tweens.Advance(0.5f);
        h.Complete();
        // Four yoyo cycles run 2 to 5, back to 2, to 5 and back to 2, so completing lands on 2 and
        // not on the end value 5.
        Assert.Equal(2f, _value);
        Assert.Equal("complete 2", _calls[^1]);
    }

    [Fact]
    public void Kill_stops_at_once_and_never_completes()
    {
        var h = Tracked(5f, 1f);
        _tweens.Advance(0.5f);
        h.Kill();
        _tweens.Advance(1f);
        h.Complete();
        // Half of the way from 0 to 5 was written before the kill; neither the later Advance nor
        // Complete may log more.
        Assert.Equal(["update 2.5"], _calls);
        Assert.False(h.IsPlaying);
    }

    [Fact]
    public void Update_runs_after_each_write_but_not_during_the_delay()
    {
        Tracked(1f, 1f).SetDelay(0.5f);
        _tweens.Advance(0.25f);
        Assert.Empty(_calls);
        // The total is now 0.75 s, of which 0.5 s was delay, so the first write stands at 0.25.
        _tweens.Advance(0.5f);
        Assert.Equal(["update 0.25"], _calls);
    }

    [Fact]
    public void A_stale_handle_never_reaches_the_pooled_tween_that_replaced_it()
    {
        var old = Tracked(1f, 0.1f);
        _tweens.Advance(0.2f);
        float other = 0f;
        // Created after the first tween has ended, so it can take over that tween's pooled object
        // while the old handle is still held.
        var fresh = _tweens.To(() => other, v => other = v, 1f, 1f);

        old.Kill();
        // If any of these calls got through, the new tween would be killed, delayed by 9 s or
        // finished early, and the checks below would fail.
        old.SetLoops(-1).SetDelay(9f).Complete();

        Assert.True(fresh.IsPlaying);
        Assert.NotEqual(old, fresh);
        _tweens.Advance(1f);
        Assert.Equal(1f, other);
        Assert.False(fresh.IsPlaying);
    }

    [Fact]
    public void A_tween_taken_from_the_pool_starts_clean_after_a_delayed_eased_endless_yoyo_with_callbacks()
    {
        // Sets every option away from its default before the kill, so that anything left over on
        // the reused object shows up in the next tween.
        Tracked(1f, 0.2f).SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InQuad).Kill();
        _tweens.Advance(0.1f);
        _calls.Clear();

        // No delay, one loop, the default quadratic ease-out, and none of the old callbacks.
        float other = 0f;
        var fresh = _tweens.To(() => other, v => other = v, 1f, 1f);
        _tweens.Advance(0.5f);
        // Quadratic ease-out at half time is 1 - 0.5 * 0.5 = 0.75. A leftover InQuad would give
        // 0.25, and a leftover 0.3 s delay would also change the result.
        Assert.Equal(0.75f, other, 4);
        _tweens.Advance(0.6f);
        Assert.Equal(1f, other);
        Assert.False(fresh.IsPlaying);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Empty_handle_is_safe()
    {
        TweenHandle none = default;
        Assert.True(none.IsEmpty);
        Assert.False(none.IsPlaying);
        // The throwing callback proves that an empty handle drops it: Complete would otherwise
        // raise the exception.
        none.SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException()).Complete();
        none.Kill();
    }

    [Fact]
    public void A_callback_may_kill_or_complete_other_tweens_during_the_pass()
    {
        float b = 0f;
        var second = _tweens.To(() => b, v => b = v, 1f, 10f);
        // The second tween has a duration of 10 s, so it can only reach 1 within this 0.2 s pass
        // through the Complete call made by the first one's callback.
        var first = Tracked(1f, 0.1f).OnComplete(() => second.Complete());
        _tweens.Advance(0.2f);
        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.Equal(1f, b);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Complete_from_its_own_update_callback_completes_once()
    {
        int completions = 0;
        // Declared ahead of the assignment because the lambdas capture the variable itself; by the
        // time Advance runs them it holds the real handle.
        TweenHandle h = default;
        h = _tweens.To(() => _value, v => _value = v, 1f, 1f)
            .OnUpdate(() => h.Complete())
            .OnComplete(() => completions++);
        _tweens.Advance(0.1f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void A_setter_that_kills_its_own_tween_gets_no_update_and_no_completion()
    {
        TweenHandle h = default;
        int updates = 0;
        bool completed = false;
        h = _tweens.To(() => _value, v => { _value = v; h.Kill(); }, 1f, 0f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completed = true);
        _tweens.Advance(0.1f);
        // The write that was under way stays, so the value is 1, but the kill inside the setter
        // suppresses both callbacks, even though zero duration would have completed the tween in
        // this pass.
        Assert.Equal((1f, 0, false), (_value, updates, completed));
    }

    [Fact]
    public void Value_kinds_interpolate_their_own_way()
    {
        var colour = Color.Black;
        var vector = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _tweens.To(() => colour, c => colour = c, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        _tweens.To(() => vector, v => vector = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        _tweens.To(() => rotation, q => rotation = q, target, 1f).SetEase(Ease.OutBack);
        _tweens.Advance(0.5f);
        // Alpha is interpolated like the other channels: from 1 in black to 0 in the target gives
        // 0.5 at half time.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), colour);
        Assert.Equal(new Vector3(1, 2, 3), vector);

        // Overshooting eases are clamped for rotations.
        _tweens.Advance(0.3f);
        // At 0.8 s OutBack is at about 1.046, which would turn some 4 degrees past the target and
        // bring the dot product down to about 0.9993.
        Assert.True(Quaternion.Dot(rotation, target) > 0.9999f);
    }

    [Fact]
    public void Capacity_is_a_reservation_not_a_limit()
    {
        _tweens.SetCapacity(2, 1);
        for (int i = 0; i < 5; i++)
        {
            _tweens.To(() => _value, v => _value = v, 1f, 1f);
        }

        Assert.Equal(5, _tweens.ActiveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _tweens.SetCapacity(-1, 0));
    }
}
