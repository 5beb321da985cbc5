/*
 * Drives an Animator through frames of 1/50 s and checks when clip events fire, when states change
 * and how names become ids. Build sets up a two-state machine in the test's own World and returns
 * the animator with the EventCounter on the same node, which receives the events by method name.
 * Run then steps that world, while _poses collects the times at which the idle clip is sampled.
 * xUnit makes a new instance for each test, so world and list start fresh.
 */
using DuoGates.Engine.Animation;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Systems;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 50f;
    private static readonly int Started = Animator.StringToHash("GameStarted");
    private static readonly int ThrowSpeed = Animator.StringToHash("SpeedOfThrow");
    private readonly World _world = new(WorldServices.ForTests());
    private readonly List<float> _poses = [];

    public void Dispose() => _world.Dispose();

    private (Animator Animator, EventCounter Counter) Build()
    {
        var idle = new AnimationClip("idle", 1f, loop: true, (_, t) => _poses.Add(t)).AddEvent(0.5f, "Ping");
        var wave = new AnimationClip("wave", 0.5f, loop: false).AddEvent(0.5f, "End");
        var controller = new AnimatorController();
        controller.AddState("Idle", idle, ThrowSpeed);
        controller.AddState("Wave", wave);
        controller.AddTransition(new AnimatorTransition("Idle", "Wave", false, new AnimatorCondition(Started, ConditionMode.IsTrue)));
        // The true flag lets Wave leave at the end of its clip without a condition; Idle, with
        // false, leaves in mid-clip once Started is set.
        controller.AddTransition(new AnimatorTransition("Wave", "Idle", true));

        var node = _world.CreateNode("thrower");
        var counter = node.AddComponent<EventCounter>();
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetFloat(ThrowSpeed, 1f);
        return (animator, counter);
    }

    private void Run(float seconds)
    {
        // Rounds before the cast, since a float quotient just under a whole number would otherwise
        // lose a frame.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    [Fact]
    public void An_event_fires_once_per_pass_and_speeds_multiply()
    {
        var (animator, counter) = Build();
        Run(3f);
        // The 1 s loop passes its event at 0.5, 1.5 and 2.5 s.
        Assert.Equal(3, counter.Pings);

        // Playback speed 2 and the state's speed parameter 1.5: 3 s more are 9 passes.
        animator.Speed = 2f;
        animator.SetFloat(ThrowSpeed, 1.5f);
        Run(3f);
        Assert.Equal(12, counter.Pings);

        // Frozen: no time passes, nothing fires.
        animator.Speed = 0f;
        float held = animator.StateTime;
        Run(2f);
        Assert.Equal(12, counter.Pings);
        Assert.Equal(held, animator.StateTime);
    }

    [Fact]
    public void Bool_condition_and_clip_end_transitions()
    {
        var (animator, counter) = Build();
        Run(0.2f);
        Assert.Equal("Idle", animator.CurrentState!.Name);

        animator.SetBool(Started, true);
        _world.Step(Frame);
        Assert.Equal("Wave", animator.CurrentState!.Name);

        // The wave's event sits on its last instant and fires once; at its end it goes back to idle.
        animator.SetBool(Started, false);
        // Started is cleared first, or Idle would go straight back to Wave. The 0.6 s are 30
        // frames: 25 play the 0.5 s wave, and the rest are too few to reach Idle's own event.
        Run(0.6f);
        Assert.Equal(1, counter.Ends);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }

    [Fact]
    public void Play_restarts_a_state_and_an_unknown_one_is_logged()
    {
        var (animator, _) = Build();
        Run(0.3f);
        animator.Play("Wave");
        // Play takes effect at once, without a world step.
        Assert.Equal(0f, animator.StateTime);
        animator.Play("Dance");
        Assert.Equal("Wave", animator.CurrentState!.Name);
        var log = (RecordingLog)_world.Services.Log;
        Assert.Contains(log.Lines, l => l.Message.Contains("Dance", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var (animator, counter) = Build();
        animator.Enabled = false;
        Run(2f);
        Assert.Equal(0, counter.Pings);
        // An empty list shows that the clip was not even sampled, neither by the steps nor when
        // Build assigned the controller.
        Assert.Empty(_poses);
    }

    /// <summary>
    /// The ids are 32-bit hashes kept in an int, so large ones come out negative; unchecked is
    /// needed because these constants exceed int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)2166136261u))]
    [InlineData("a", unchecked((int)0xE40C292Cu))]
    [InlineData("foobar", unchecked((int)0xBF9CF968u))]
    public void Name_ids_are_the_fnv1a_hash_of_the_utf8_name(string name, int id) =>
        Assert.Equal(id, Animator.StringToHash(name));
}
