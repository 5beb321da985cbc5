/*
 * Checks what a pause freezes and what it lets through. Updates, time, physics, tasks and sound
 * must stand still while the interface keeps taking clicks and WhilePaused keeps firing. Pointer
 * changes made during the pause must not be lost to the game. The world's input source is
 * scripted, so presses and releases take effect with the next step.
 */
using System.Numerics;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Input;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tests.Core;
using DuoGates.Engine.Tests.Systems;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Input;

public sealed class PauseTests : CoreFixture
{
    [Fact]
    public void A_paused_world_moves_nothing_yet_takes_clicks_and_calls_its_paused_hook()
    {
        var input = (ScriptedInput)World.InputSource;
        Probe? probe = null;
        Node? faller = null;
        var ticks = 0;
        var tween = default(TweenHandle);
        Load(w =>
        {
            probe = AddProbe(w.CreateNode("probe"));
            faller = w.CreateNode("faller");
            faller.AddComponent<Rigidbody>();
            var canvas = w.CreateNode("canvas");
            canvas.AddComponent<Canvas>();
            var resume = w.CreateNode("resume", canvas);
            resume.Position = new Vector3(50, 50, 0);
            resume.AddComponent<RectTransform>().Size = new Vector2(100, 100);
            // The button calls Resume itself, so only a click handled during the pause can end it.
            resume.AddComponent<UIButton>().OnClick.AddListener(w.Resume);
        });
        probe!.StartTask(Ticker());
        tween = Platform.Tweens.To(() => 0f, _ => { }, 1f, 10f);
        var source = probe.Node.AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", 100, new float[100]);
        source.Play();
        // Lets everything get moving first, so that the values saved below belong to a running
        // world.
        Steps(2);

        var updates = probe.UpdateCount;
        var time = World.Time.TimeSinceStart;
        var frames = World.FrameCount;
        var fall = faller!.Position;
        int ticksBefore = ticks;
        var whilePaused = 0;
        World.WhilePaused += () => whilePaused++;
        World.Pause();
        Assert.False(source.IsPlaying);
        Steps(120);

        Assert.Equal(updates, probe.UpdateCount);
        Assert.Equal(time, World.Time.TimeSinceStart);
        // Total time stands still and the last delta reads zero, so code that scales by delta does
        // not move either.
        Assert.Equal(0f, World.Time.DeltaTime);
        Assert.Equal(frames, World.FrameCount);
        Assert.Equal(fall, faller.Position);
        Assert.Equal(ticksBefore, ticks);
        Assert.True(tween.IsPlaying);
        // The event fires once per paused step, although the frame count does not advance.
        Assert.Equal(120, whilePaused);

        // The interface still answers: a click resumes, and everything goes on from where it stood.
        input.PointerPress(new Vector2(50, 50));
        World.Step(Frame);
        input.PointerRelease();
        World.Step(Frame);
        Assert.False(World.Paused);
        Assert.True(source.IsPlaying);
        Steps(2);
        Assert.True(probe.UpdateCount > updates);
        Assert.True(ticks > ticksBefore);
        Assert.NotEqual(fall, faller.Position);

        IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The release happens in a paused step, and two more paused steps follow. The first running
    /// frame must still report PointerUp, or the game would believe the finger is down.
    /// </summary>
    [Fact]
    public void A_release_during_the_pause_reaches_the_game_on_the_first_frame_after_it()
    {
        var input = (ScriptedInput)World.InputSource;
        input.PointerPress(new Vector2(10, 10));
        Steps(2);
        World.Pause();
        input.PointerRelease();
        Steps(3);
        World.Resume();
        World.Step(Frame);
        Assert.True(World.Input.PointerUp);
    }
}
