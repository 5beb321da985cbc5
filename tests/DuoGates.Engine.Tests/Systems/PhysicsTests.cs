/*
 * Checks trigger overlaps and rigid body motion in a small world of box colliders. Body makes a
 * node with a box and a TriggerRecorder that notes the names of the nodes it meets. Tests place or
 * switch nodes, step the world and compare the recorded names, so an overlap that persists must
 * not add a second one. The last test steps the physics alone to measure its allocations.
 */
using System.Numerics;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Systems;

public sealed class PhysicsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new(WorldServices.ForTests());

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box keeps its default size, a unit cube here, so two unscaled boxes on one axis overlap
    /// when their centres are less than 1 apart.
    /// </summary>
    private (Node Node, BoxCollider Box, TriggerRecorder Recorder) Body(string name, Vector3 at, bool trigger)
    {
        var node = _world.CreateNode(name);
        node.Position = at;
        var box = node.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return (node, box, node.AddComponent<TriggerRecorder>());
    }

    [Fact]
    public void Trigger_enter_reaches_both_nodes_once_per_overlap_even_disabled_components()
    {
        var gate = Body("gate", Vector3.Zero, trigger: true);
        var runner = Body("runner", new Vector3(5, 0, 0), trigger: false);
        // Disabled on purpose: the recorder must still be told of the overlap below.
        runner.Recorder.Enabled = false;

        _world.Step(Frame);
        Assert.Empty(gate.Recorder.Entered);

        runner.Node.Position = new Vector3(0.9f, 0, 0);
        _world.Step(Frame);
        // The second step with the same overlap must not report again.
        _world.Step(Frame);
        Assert.Equal(["runner"], gate.Recorder.Entered);
        Assert.Equal(["gate"], runner.Recorder.Entered);

        // Leaving and coming back is a new overlap.
        runner.Node.Position = new Vector3(5, 0, 0);
        _world.Step(Frame);
        runner.Node.Position = Vector3.Zero;
        _world.Step(Frame);
        Assert.Equal(["runner", "runner"], gate.Recorder.Entered);
    }

    [Fact]
    public void A_node_deactivated_while_overlapping_enters_again_when_it_comes_back()
    {
        var gate = Body("gate", Vector3.Zero, trigger: true);
        var runner = Body("runner", Vector3.Zero, trigger: false);
        _world.Step(Frame);

        // Off and on again between two physics phases still counts.
        runner.Node.SetActive(false);
        runner.Node.SetActive(true);
        _world.Step(Frame);
        gate.Node.SetActive(false);
        _world.Step(Frame);
        gate.Node.SetActive(true);
        _world.Step(Frame);

        // One entry each for the first step, the off-and-on switch of the runner, and the gate's
        // return after a step without it.
        Assert.Equal(["runner", "runner", "runner"], gate.Recorder.Entered);
    }

    [Fact]
    public void Boxes_scale_with_the_node_and_two_solid_colliders_never_report()
    {
        var gate = Body("gate", Vector3.Zero, trigger: true);
        // Scaled by 4 the gate reaches 2 along x, and a unit box adds 0.5, so the limit is 2.5:
        // the wall at 2.4 is in, the box at 2.6 is out.
        gate.Node.LocalScale = new Vector3(4, 1, 1);
        Body("wall", new Vector3(2.4f, 0, 0), trigger: false);
        var far = Body("far", new Vector3(2.6f, 0, 0), trigger: false);
        // Shares its place with far, so these two do overlap, yet neither is a trigger.
        Body("solid", new Vector3(2.6f, 0, 0), trigger: false);
        _world.Step(Frame);

        Assert.Equal(["wall"], gate.Recorder.Entered);
        Assert.Empty(far.Recorder.Entered);
    }

    [Fact]
    public void A_handler_that_hides_a_gate_stops_its_other_triggers_reporting_in_the_same_step()
    {
        var gate = _world.CreateNode("gate");
        var left = Body("left", Vector3.Zero, trigger: true);
        var right = Body("right", new Vector3(1.2f, 0, 0), trigger: true);
        left.Node.SetParent(gate);
        right.Node.SetParent(gate);
        // Starts 3 above the gates so that the first step reports nothing. At height 0 it is 0.6
        // from both triggers and overlaps both, while they stay 1.2 apart and miss each other.
        var runner = Body("runner", new Vector3(0.6f, 3, 0), trigger: false);
        // Both handlers hide the parent, so the result does not depend on which trigger is
        // reported first.
        left.Recorder.OnEnter = _ => gate.SetActive(false);
        right.Recorder.OnEnter = _ => gate.SetActive(false);
        _world.Step(Frame);

        runner.Node.Position = new Vector3(0.6f, 0, 0);
        _world.Step(Frame);

        Assert.Single(runner.Recorder.Entered);
    }

    [Fact]
    public void Force_and_torque_change_the_velocities_once()
    {
        var node = _world.CreateNode("part");
        var body = node.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AddForce(new Vector3(-400, 200, 0));
        body.AddTorque(new Vector3(0, 250, 0));

        // The velocities change at the call, before any step, by the force over one FixedStep:
        // -400 becomes -8, a factor of 0.02.
        Assert.Equal(new Vector3(-8, 4, 0), body.Velocity);
        Assert.Equal(250f * Rigidbody.FixedStep * MathUtil.Rad2Deg, body.AngularVelocity.Y, 3);

        _world.Step(Frame);
        float dt = _world.Time.DeltaTime;
        _world.Step(Frame);
        // Still -8 after two steps, so the force is not applied again.
        Assert.Equal(new Vector3(-8, 4, 0), body.Velocity);
        Assert.Equal(-8f * 2 * dt, node.Position.X, 4);
        var turned = MathUtil.ToEuler(node.Rotation).Y;
        Assert.Equal(body.AngularVelocity.Y * 2 * dt, turned, 1);
    }

    [Fact]
    public void Gravity_pulls_a_body_down()
    {
        var node = _world.CreateNode("ball");
        var body = node.AddComponent<Rigidbody>();
        _world.Step(Frame);
        Assert.Equal(-9.81f * _world.Time.DeltaTime, body.Velocity.Y, 4);
        // From rest, the body falls in its first step only if that step's gravity also enters its
        // move.
        Assert.True(node.Position.Y < 0);
    }

    [Fact]
    public void A_steady_physics_step_allocates_nothing()
    {
        for (int i = 0; i < 100; i++)
        {
            Body("gate" + i, new Vector3(i * 3, 0, 0), trigger: true);
        }

        var runners = new List<Node>();
        for (int i = 0; i < 4; i++)
        {
            runners.Add(Body("runner" + i, new Vector3(i * 3, 0, 0), trigger: false).Node);
        }

        var physics = _world.Physics;
        // Warm-up steps report the first overlaps and let buffers grow, so the measured steps
        // below see only lasting overlaps.
        for (int i = 0; i < 5; i++)
        {
            physics.Step(Frame);
        }

        // The counter covers the current thread only, which is enough while Step does its work on
        // the caller's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            physics.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
