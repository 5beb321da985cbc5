/*
 * Runs the reward window frame by frame on the headless world of WheelFixture and checks the state
 * it leaves behind. A show moves the reward visual under the window, flies it to the target and
 * then fades in the shine; Hide runs the stored action and puts the visual back where the show
 * found it. The tests call ShowReward, move time with Step or StepUntil, then read the nodes, the
 * groups and rewardTask. Frames last 1/60 s here, so the frame counts below translate directly
 * into seconds.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Tests.MiniGames;

public class RewardWindowTests
{
    private static readonly Vector3 Home = new(100, 200, 0);

    [Fact]
    public void A_show_flies_the_visual_in_then_the_shine_fades_in_and_closing_puts_it_back()
    {
        using var f = new WheelFixture();
        var shown = 0;
        var arrived = 0;
        f.Window.onShown.AddListener(() => shown++);
        f.Window.onRewardAnimation.AddListener(() => arrived++);
        var completed = 0;

        f.Window.ShowReward(f.RewardVisual, () => completed++, 2, "30");

        Assert.Equal(1, shown);
        Assert.True(f.RewardVisual.ActiveSelf);
        Assert.Same(f.WindowNode, f.RewardVisual.Parent);
        // The visual must sit directly after the target among the window's children, since sibling
        // order is part of what the show sets up.
        Assert.Equal(f.Target.SiblingIndex + 1, f.RewardVisual.SiblingIndex);
        Assert.Equal(1f, f.Window.group.Alpha);
        Assert.True(f.Window.group.BlocksInput);
        // The parts are found by child index: the fixture puts the text on child 5 and the image
        // on child 3. The argument 2 picks the sprite immgs[2].
        Assert.Equal("30", f.RewardVisual.GetChild(5).GetComponent<UIText>()!.Text);
        Assert.Same(f.Window.immgs[2], f.RewardVisual.GetChild(3).GetComponent<UIImage>()!.Sprite);

        // 33 frames are 0.55 s, past the flight that ends near frame 30 but short of frame 45,
        // where the pause ends.
        f.Step(33);
        Assert.Equal(1, arrived);
        Assert.Equal(f.Target.Position, f.RewardVisual.Position);
        Assert.Equal(f.Target.LocalScale, f.RewardVisual.LocalScale);
        Assert.Equal("Get reward", f.RewardVisual.GetComponent<DuoGates.Engine.Animation.Animator>()!.CurrentState!.Name);

        // 0.5 s flight, 0.25 s pause, 0.5 s fade, give or take a frame a stage.
        var frames = f.StepUntil(() => !f.Window.rewardTask.IsRunning) + 33;
        // The three stages add up to 1.25 s, which is 75 frames; the spare four allow for stage
        // changes that cost a frame. StepUntil counts only its own steps, so the 33 taken earlier
        // are added.
        Assert.InRange(frames, 75, 79);
        Assert.Equal(1f, f.Window.shineGroup.Alpha);
        Assert.True(f.Window.shineGroup.BlocksInput);
        Assert.Equal(0, completed);

        f.Window.Hide();
        Assert.Equal(1, completed);
        Assert.Same(f.Canvas, f.RewardVisual.Parent);
        Assert.Equal(Home, f.RewardVisual.Position);
        Assert.Equal(Vector3.One, f.RewardVisual.LocalScale);
        Assert.True(f.RewardVisual.ActiveSelf);
        Assert.Equal(0f, f.Window.group.Alpha);
        Assert.False(f.Window.group.BlocksInput);
        Assert.Equal(0f, f.Window.shineGroup.Alpha);
        Assert.False(f.Window.shineGroup.BlocksInput);
    }

    [Fact]
    public void A_show_asked_for_during_a_show_is_dropped_whole()
    {
        using var f = new WheelFixture();
        var shown = 0;
        f.Window.onShown.AddListener(() => shown++);
        var first = 0;
        var second = 0;
        f.Window.ShowReward(f.RewardVisual, () => first++, 1, "20");
        // A whole show takes at least 75 frames, so at frame 50 rewardTask is still running and
        // the second call meets a busy window.
        f.Step(50); // waiting before the shine

        f.Window.ShowReward(f.RewardVisual, () => second++, 4, "50");
        Assert.Equal(1, shown);
        Assert.Equal(1, f.Window.item_ind);
        Assert.Equal("20", f.RewardVisual.GetChild(5).GetComponent<UIText>()!.Text);

        // This brings the total to 110 frames, past the end of the first show, so the Hide calls
        // below act on a finished one.
        f.Step(60);
        f.Window.Hide();
        f.Window.Hide();
        Assert.Equal(2, first); // every Hide runs the stored action
        Assert.Equal(0, second);
        Assert.Equal(Home, f.RewardVisual.Position);
    }

    [Fact]
    public void Hiding_during_the_flight_puts_the_visual_back_at_once_and_for_good()
    {
        using var f = new WheelFixture();
        var completed = 0;
        f.Window.ShowReward(f.RewardVisual, () => completed++, 0, "10");
        f.Step(10);
        Assert.NotEqual(Home, f.RewardVisual.Position);

        f.Window.Hide();
        Assert.Equal(1, completed);
        Assert.Equal(Home, f.RewardVisual.Position);
        Assert.Equal(Vector3.One, f.RewardVisual.LocalScale);
        // Two seconds is longer than a whole show, so a flight or fade that outlived Hide would
        // have moved the visual or lit the shine by now.
        f.Step(120);
        Assert.Equal(Home, f.RewardVisual.Position);
        Assert.Equal(0f, f.Window.shineGroup.Alpha);
        Assert.Equal("Idle", f.RewardVisual.GetComponent<DuoGates.Engine.Animation.Animator>()!.CurrentState!.Name);
    }

    [Fact]
    public void Zero_durations_land_at_once_and_show_the_shine_at_once()
    {
        using var f = new WheelFixture();
        f.Window.moveDuration = 0;
        f.Window.animationDuration = 0;
        f.Window.shineGroupAppearDuration = 0;

        f.Window.ShowReward(f.RewardVisual, () => { }, 0, "10");
        Assert.Equal(f.Target.Position, f.RewardVisual.Position); // the first flight step runs inside the call
        f.Step(3);
        Assert.False(f.Window.rewardTask.IsRunning);
        Assert.Equal(1f, f.Window.shineGroup.Alpha);
        Assert.True(f.Window.shineGroup.BlocksInput);
    }

    [Fact]
    public void Showing_again_while_shown_makes_the_window_the_visuals_home()
    {
        using var f = new WheelFixture();
        f.Window.ShowReward(f.RewardVisual, () => { }, 0, "10");
        f.StepUntil(() => !f.Window.rewardTask.IsRunning);

        f.Window.ShowReward(f.RewardVisual, () => { }, 1, "20");
        // No Hide came between the two shows, so the visual was already under the window when the
        // second one noted its parent. Hide therefore leaves it there and not on the canvas.
        Assert.Same(f.WindowNode, f.Window.initialRewardObjectParent);
        f.Step(5);
        f.Window.Hide();
        Assert.Same(f.WindowNode, f.RewardVisual.Parent);
    }

    [Fact]
    public void A_show_cut_short_by_hiding_the_windows_node_does_not_lock_the_window()
    {
        using var f = new WheelFixture();
        f.Window.ShowReward(f.RewardVisual, () => { }, 0, "10");
        f.Step(5);
        // Switching the node off interrupts the show without a Hide. If that show still counted as
        // running, the next ShowReward would be dropped and shown would stay 0.
        f.WindowNode.SetActive(false);
        f.WindowNode.SetActive(true);

        var shown = 0;
        f.Window.onShown.AddListener(() => shown++);
        f.Window.ShowReward(f.RewardVisual, () => { }, 1, "20");
        Assert.Equal(1, shown);
        Assert.True(f.Window.rewardTask.IsRunning);
    }

    [Fact]
    public void Hiding_before_any_show_only_closes_and_reports()
    {
        using var f = new WheelFixture();
        var completed = 0;
        // With no ShowReward to store an action, the test sets it directly; Hide must also cope
        // with having no visual to return.
        f.Window.onComplete = () => completed++;
        f.Window.Hide();
        Assert.Equal(1, completed);
        Assert.Equal(0f, f.Window.group.Alpha);
    }
}
