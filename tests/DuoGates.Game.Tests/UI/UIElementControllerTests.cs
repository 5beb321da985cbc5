/*
 * Pins how a UIElementController slides, fades, pulses and scales an element, judged by node
 * positions, colours, tween handles and logged lines. Each test calls Build first, which makes a
 * new world and fills the element, image, label and button fields, then calls the controller. Time
 * moves on only through StepSeconds, or a tween is finished on the spot with Complete. The step
 * lengths are chosen against the durations set in Build (0.5 s slide, 0.25 s fade, 0.5 s pulse,
 * 0.3 s minimize), so changing one of those means rechecking the steps.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

public sealed class UIElementControllerTests
{
    /// <summary>
    /// Compared as part of a whole log line, so it must match the controller's text letter for
    /// letter. If it drifted, the DoesNotContain check would go on passing without testing
    /// anything.
    /// </summary>
    private const string NotCached = "Positions seems not cached, It may cause a something unhandled!!";

    /// <summary>
    /// These fields are null until Build has run; _label stays null when Build is told to leave the
    /// label out.
    /// </summary>
    private UIElementController _element = null!;
    private UIImage _halfImage = null!;
    private UIImage _fullImage = null!;
    private UIText _label = null!;
    private UIButton _button = null!;

    /// A 100 x 60 panel at `at`: its own half-transparent image, a child image, a label and a button.
    private InterfaceFixture Build(UIAnimationTypes types, Vector3 at, bool withLabel = true) => new((world, canvas) =>
    {
        // Half of this size, 50 and 30, is what the slide tests add to or take from a screen edge
        // to get the expected resting place.
        var root = InterfaceFixture.Rect(world, canvas, "panel", at, new Vector2(100, 60));
        _halfImage = root.AddComponent<UIImage>();
        // An alpha other than 1 tells restoring the recorded alpha apart from simply setting
        // everything opaque.
        _halfImage.Color = Color.White.WithAlpha(0.5f);
        _fullImage = InterfaceFixture.Rect(world, root, "icon", at, new Vector2(20, 20)).AddComponent<UIImage>();
        if (withLabel)
        {
            _label = InterfaceFixture.Rect(world, root, "label", at, new Vector2(80, 20)).AddComponent<UIText>();
        }

        _button = root.AddComponent<UIButton>();
        _element = root.AddComponent<UIElementController>();
        _element.parentObj = root;
        // The directions Move accepts: with MoveUp alone, a call for MoveLeft is refused.
        _element.types = types;
    }, c => c with { UIMoveAnimationDuration = 0.5f, UIFadeOutAnimationDuration = 0.25f, UIFadeLoopAnimationDuration = 0.5f, UIMinimizeTime = 0.3f });

    [Fact]
    public void A_refused_move_warns_records_nothing_and_never_runs_its_action()
    {
        using var f = Build(UIAnimationTypes.MoveUp, new Vector3(200, 300, 0));
        var ran = false;

        var handle = _element.Move(UIAnimationTypes.MoveLeft, () => ran = true);
        // Twice the slide duration, so a tween started by mistake would have moved the panel and
        // run its action by now.
        f.StepSeconds(1f);

        Assert.True(handle.IsEmpty);
        Assert.Contains(new LogLine(LogLevel.Warning, "Wrong Call!!"), f.Log.Lines);
        Assert.False(ran);
        Assert.Equal(200f, _element.parentObj!.Position.X);

        // Nothing was recorded, so sliding back warns.
        _element.MoveBackward(UIAnimationTypes.MoveUp, null);
        Assert.Contains(new LogLine(LogLevel.Warning, NotCached), f.Log.Lines);
    }

    [Theory]
    [InlineData(UIAnimationTypes.MoveLeft | UIAnimationTypes.MoveRight)]
    [InlineData(UIAnimationTypes.None)]
    public void An_unknown_direction_is_reported_after_the_position_was_recorded(UIAnimationTypes direction)
    {
        // With both flags allowed, the combined value gets past the refusal and fails only where a
        // single direction is chosen; None ends the same way.
        using var f = Build(UIAnimationTypes.MoveLeft | UIAnimationTypes.MoveRight, new Vector3(200, 300, 0));
        var ran = false;

        var handle = _element.Move(direction, () => ran = true);
        f.StepSeconds(1f);

        Assert.True(handle.IsEmpty);
        Assert.False(ran);
        Assert.Contains(new LogLine(LogLevel.Info, "Unknown Direction!!"), f.Log.Lines);
        // Used as a probe: no warning here means Move had stored the position although no slide
        // started.
        _element.MoveBackward(UIAnimationTypes.MoveLeft, null);
        Assert.DoesNotContain(new LogLine(LogLevel.Warning, NotCached), f.Log.Lines);
    }

    [Fact]
    public void Slides_leave_past_the_edge_and_come_back_with_the_action_at_the_end()
    {
        using var f = Build(UIAnimationTypes.MoveRight | UIAnimationTypes.MoveDown, new Vector3(200, 300, 0));
        var node = _element.parentObj!;
        var arrived = 0;

        _element.Move(UIAnimationTypes.MoveRight, () => arrived++);
        // Half of the 0.5 s slide, so the action must still be waiting; the next 0.3 s brings the
        // total to 0.55 s, just past the end.
        f.StepSeconds(0.25f);
        Assert.Equal(0, arrived);
        f.StepSeconds(0.3f);
        Assert.Equal(1, arrived);
        // The screen edge at 540 plus half the panel's width of 100 puts the centre at 590, with
        // the panel just out of view.
        Assert.Equal(540f + 50f, node.Position.X, 3);
        Assert.Equal(300f, node.Position.Y);

        _element.Move(UIAnimationTypes.MoveDown, null).Complete();
        Assert.Equal(-30f, node.Position.Y, 3);

        // The slide down began at x 590, yet x must return to 200: a later slide may not overwrite
        // the position recorded by the first.
        _element.MoveBackward(UIAnimationTypes.MoveRight, null).Complete();
        _element.MoveBackward(UIAnimationTypes.MoveDown, null).Complete();
        Assert.Equal(new Vector3(200, 300, 0), node.Position);
    }

    [Fact]
    public void An_element_at_x_0_records_x_again_at_every_slide()
    {
        // A recorded x of 0 counts as no record. The slide left stores 0 and ends at -50, the
        // slide up then stores -50, and so sliding back from the left stays at -50 instead of
        // returning to 0.
        using var f = Build(UIAnimationTypes.MoveLeft | UIAnimationTypes.MoveUp, new Vector3(0, 300, 0));
        var node = _element.parentObj!;

        _element.Move(UIAnimationTypes.MoveLeft, null).Complete();
        Assert.Equal(-50f, node.Position.X, 3);
        _element.Move(UIAnimationTypes.MoveUp, null).Complete();

        _element.MoveBackward(UIAnimationTypes.MoveLeft, null).Complete();
        Assert.Equal(-50f, node.Position.X, 3);
    }

    [Fact]
    public void Sliding_back_without_a_record_warns_and_goes_to_0_with_its_action()
    {
        using var f = Build(UIAnimationTypes.None, new Vector3(200, 300, 0));
        var ran = 0;

        // MoveBackward does not look at the allowed types: they are None here, and the panel still
        // slides from y 300 to the unset record's 0.
        _element.MoveBackward(UIAnimationTypes.MoveDown, () => ran++);
        f.StepSeconds(0.6f);

        Assert.Contains(new LogLine(LogLevel.Warning, NotCached), f.Log.Lines);
        Assert.Equal(0f, _element.parentObj!.Position.Y, 3);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Fading_back_restores_the_alphas_from_before_the_first_fade_and_switches_buttons_at_once()
    {
        using var f = Build(UIAnimationTypes.None, new Vector3(200, 300, 0));

        var first = _element.FadeOut(null);
        // One tween each for the panel's image, the icon and the label. The button is switched off
        // in the call itself, before any frame has run.
        Assert.Equal(3, first.Count);
        Assert.False(_button.Interactable);
        f.StepSeconds(0.5f);
        Assert.Equal(0f, _halfImage.Color.A);
        // This fade starts from alpha 0. If it recorded the alphas again, the way back would end
        // at 0 instead of 0.5.
        _element.FadeOut(null).ForEach(h => h.Complete());

        var back = _element.FadeOutBackWard(null);
        Assert.True(_button.Interactable);
        Assert.Equal(0f, _halfImage.Color.A);
        back.ForEach(h => h.Complete());

        Assert.Equal(0.5f, _halfImage.Color.A, 4);
        Assert.Equal(1f, _fullImage.Color.A, 4);
        Assert.Equal(1f, _label.Color.A, 4);
    }

    [Fact]
    public void The_fade_action_hangs_on_the_first_tween_only()
    {
        using var f = Build(UIAnimationTypes.None, new Vector3(200, 300, 0));
        var ran = 0;

        var handles = _element.FadeOut(() => ran++);
        // Finishing the other two tweens early must not run the action; it runs once when the
        // first one ends in the step below.
        handles[1].Complete();
        handles[2].Complete();
        Assert.Equal(0, ran);
        f.StepSeconds(0.5f);
        Assert.Equal(1, ran);

        // Killing the first tween means the action never runs.
        _element.FadeOutBackWard(() => ran++)[0].Kill();
        f.StepSeconds(0.5f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_fade_loop_pulses_labels_only_and_is_empty_without_them()
    {
        // The block disposes the first world before the second Build replaces the fields.
        using (var f = Build(UIAnimationTypes.None, new Vector3(200, 300, 0), withLabel: false))
        {
            var before = f.World.Tweens.ActiveCount;
            Assert.Empty(_element.StartFadeLoop());
            Assert.Equal(before, f.World.Tweens.ActiveCount);
        }

        using var g = Build(UIAnimationTypes.None, new Vector3(200, 300, 0));
        var loop = Assert.Single(_element.StartFadeLoop());
        g.StepSeconds(0.5f);
        // The ranges leave room for a frame that does not land exactly on the turning point of the
        // pulse.
        Assert.InRange(_label.Color.A, 0f, 0.05f);
        g.StepSeconds(0.5f);
        Assert.InRange(_label.Color.A, 0.95f, 1f);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.5f, _halfImage.Color.A);
    }

    [Fact]
    public void Minimize_completed_at_once_sits_at_0_and_normal_size_grows_back_over_the_minimize_time()
    {
        using var f = Build(UIAnimationTypes.None, new Vector3(200, 300, 0));
        var node = _element.parentObj!;

        _element.Minimize().Complete();
        Assert.Equal(Vector3.Zero, node.LocalScale);

        var grow = _element.NormalSize();
        f.StepSeconds(0.15f);
        // Halfway through the 0.3 s, with wide bounds so the check does not depend on the easing
        // curve; the next step ends at 0.31 s.
        Assert.InRange(node.LocalScale.X, 0.1f, 0.95f);
        f.StepSeconds(0.16f);
        Assert.False(grow.IsPlaying);
        Assert.Equal(Vector3.One, node.LocalScale);
    }
}
