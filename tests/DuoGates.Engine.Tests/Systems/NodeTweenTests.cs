/*
 * Checks tweens that are tied to nodes: what they write, how they share a node with other movers,
 * and when they die. Tests of the values alone call Tweens.Advance directly, which moves time for
 * the tweens without a frame. Tests that depend on frame hooks, destruction or scene loads use
 * World.Step, where those are handled. The easing is linear wherever an intermediate value is
 * checked, so it can be worked out by hand.
 */
using System.Numerics;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class NodeTweenTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly World _world = new(WorldServices.ForTests());

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Per_axis_tweens_leave_the_other_axes_to_whoever_moves_them()
    {
        var node = _world.CreateNode("block");
        node.TweenPositionY(10f, 1f).SetEase(Ease.Linear);
        node.TweenPositionX(4f, 1f).SetEase(Ease.Linear);
        _world.Tweens.Advance(0.5f);
        node.Position += new Vector3(0, 0, 3);
        _world.Tweens.Advance(0.25f);
        // After 0.5 s the node is at (2, 5, 0); the z shift then survives the next 0.25 s because
        // each tween writes its own axis only.
        Assert.Equal(new Vector3(3, 7.5f, 3), node.Position);
    }

    [Fact]
    public void A_local_position_tween_rides_on_its_parent()
    {
        var parent = _world.CreateNode("bobbing body");
        var child = _world.CreateNode("upper body", parent);
        child.LocalPosition = new Vector3(0, 1, 0);
        child.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetEase(Ease.Linear);
        _world.Tweens.Advance(0.5f);
        // Moves the parent in mid-tween. The child's local path is unaffected, and its world
        // position ends at the sum: y is 0.5 + 3.
        parent.Position = new Vector3(5, 0.5f, 0);
        _world.Tweens.Advance(0.5f);
        Assert.Equal(new Vector3(0, 3, 0), child.LocalPosition);
        Assert.Equal(new Vector3(5, 3.5f, 0), child.Position);
    }

    [Fact]
    public void A_tween_started_in_a_frame_hook_moves_in_that_frame_with_the_whole_frame_time()
    {
        var node = _world.CreateNode("mover");
        var pulser = node.AddComponent<Pulser>();
        _world.Step(Frame);
        Assert.True(pulser.Handle.IsPlaying);
        // One step already moves the node by a full frame, so tweens must advance after the update
        // hooks; the other order would leave X at 0.
        Assert.Equal(10f * _world.Time.DeltaTime, node.Position.X, 4);
    }

    [Fact]
    public void Destroying_the_target_kills_without_completing()
    {
        var node = _world.CreateNode("gone");
        bool completed = false;
        var h = node.TweenLocalScale(Vector3.Zero, 1f).OnComplete(() => completed = true);
        float other = 0f;
        // This tween drives a plain variable, and only SetTarget ties its life to the node.
        var bound = _world.Tweens.To(() => other, v => other = v, 1f, 1f).SetTarget(node);
        Node.Destroy(node);
        _world.Step(Frame);
        _world.Step(Frame);
        Assert.False(h.IsPlaying);
        Assert.False(bound.IsPlaying);
        // Two frames are far short of the 1 s length, so a completion here could only come from
        // the kill.
        Assert.False(completed);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way()
    {
        var node = _world.CreateNode("racket");
        node.Rotation = MathUtil.Euler(0, 170, 0);
        node.TweenRotation(MathUtil.Euler(0, -170, 0), 1f).SetEase(Ease.Linear);
        _world.Tweens.Advance(0.5f);
        // From 170 to -170 degrees is 20 degrees by way of 180, so halfway is 180; the long way
        // round would give 0.
        Assert.Equal(180f, MathUtil.ToEuler(node.Rotation).Y, 2);
    }

    [Fact]
    public void Alpha_tweens_change_only_alpha()
    {
        var node = _world.CreateNode("label");
        var text = node.AddComponent<UIText>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var image = node.AddComponent<UIImage>();
        image.Color = new Color(1f, 0f, 0f, 0f);
        text.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        image.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
        _world.Tweens.Advance(0.5f);
        // Changes red between two advances: a tween that wrote back a whole stored colour would
        // undo it.
        text.Color = text.Color with { R = 0.9f };
        _world.Tweens.Advance(0.25f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0.25f), text.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), image.Color);
    }

    [Fact]
    public void A_scene_load_kills_every_tween_but_those_on_kept_alive_nodes()
    {
        _world.RegisterScene(0, new OneNodeScene());
        _world.LoadScene(0);
        _world.Step(Frame);
        var kept = _world.CreateNode("kept");
        kept.KeepAliveAcrossLoads();
        var child = _world.CreateNode("child", kept);
        var local = _world.CreateNode("local");
        float free = 0f;
        // The tween sits on a child of the kept node, so being kept must extend to descendants.
        var pulse = child.TweenLocalScale(Vector3.One * 1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
        var scenes = local.TweenPositionX(3f, 1f);
        // With no target there is no kept node to save it, so the load kills it too.
        var untargeted = _world.Tweens.To(() => free, v => free = v, 1f, 1f);

        _world.LoadScene(0);
        _world.Step(Frame);

        Assert.True(pulse.IsPlaying);
        Assert.False(scenes.IsPlaying);
        Assert.False(untargeted.IsPlaying);
        Assert.Equal(1, _world.Tweens.ActiveCount);
    }
}
