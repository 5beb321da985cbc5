/*
 * Makes user callbacks throw inside a world step and checks that the step survives. Each test puts
 * a failing callback beside a healthy one, steps the world, and then reads ErrorCount and
 * LastError together with the healthy one's result. The three sources are a button click, an
 * animation event and a tween update.
 */
using System.Numerics;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class CallbackErrorTests
{
    private const float Frame = 1f / 50f;

    [Fact]
    public void A_throwing_click_handler_is_reported_and_the_frame_goes_on()
    {
        var input = new ScriptedInput();
        using var world = new World(WorldServices.ForTests(), input);
        var canvas = world.CreateNode("canvas");
        canvas.AddComponent<Canvas>();
        var node = world.CreateNode("broken", canvas);
        node.AddComponent<RectTransform>();
        node.AddComponent<UIButton>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var counter = world.CreateNode("after").AddComponent<EventCounter>();
        var clip = new AnimationClip("tick", 1f, loop: true).AddEvent(0f, "Ping");
        var controller = new AnimatorController();
        controller.AddState("Tick", clip);
        counter.Node.AddComponent<Animator>().Controller = controller;

        // A click needs the press seen in one step and the release in a later one, so each input
        // change gets its own step.
        input.PointerPress(Vector2.Zero);
        world.Step(Frame);
        input.PointerRelease();
        world.Step(Frame);

        Assert.Equal(1, world.ErrorCount);
        Assert.Equal("boom", world.LastError!.Message);
        // The event at time 0 counts once, as two frames cover only 0.04 s of the 1 s loop.
        Assert.Equal(1, counter.Pings);
    }

    [Fact]
    public void A_throwing_animation_event_is_reported_with_its_own_exception_and_the_others_still_fire()
    {
        using var world = new World(WorldServices.ForTests());
        var node = world.CreateNode("thrower");
        // Added before the counter, so the counter's calls show that delivery goes on past a
        // receiver that threw.
        var thrower = node.AddComponent<Thrower>();
        var counter = node.AddComponent<EventCounter>();
        var clip = new AnimationClip("throw", 0.1f, loop: true).AddEvent(0.05f, "Ping");
        var controller = new AnimatorController();
        controller.AddState("Throw", clip);
        node.AddComponent<Animator>().Controller = controller;

        for (int i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }

        // Ten frames are 0.2 s, two passes of the 0.1 s clip, with events at 0.05 and 0.15 s.
        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, counter.Pings);
        Assert.Equal(2, world.ErrorCount);
        // The receiver's own message is expected, so an exception wrapped by a reflective call
        // would fail here.
        Assert.Equal("broken receiver", world.LastError!.Message);
    }

    [Fact]
    public void A_throwing_tween_callback_kills_that_tween_only_and_is_reported()
    {
        using var world = new World(WorldServices.ForTests());
        float a = 0f;
        float b = 0f;
        var broken = world.Tweens.To(() => a, v => a = v, 1f, 1f)
            .OnUpdate(() => throw new InvalidOperationException("bad update"));
        var fine = world.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        world.Step(0.1f);
        world.Step(0.1f);

        Assert.False(broken.IsPlaying);
        Assert.True(fine.IsPlaying);
        // Measured with the world's own DeltaTime rather than the 0.1 passed to Step; a linear
        // tween to 1 over 1 s equals its elapsed time.
        Assert.Equal(2f * world.Time.DeltaTime, b, 4);
        // One error in two steps: the broken tween was killed in the first and not called again.
        Assert.Equal(1, world.ErrorCount);
        Assert.Equal("bad update", world.LastError!.Message);
    }
}
