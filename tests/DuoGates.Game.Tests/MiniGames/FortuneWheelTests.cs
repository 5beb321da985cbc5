/*
 * Checks the wheel in two layers. ItemIndexAt, which turns a start angle and a spin into a sector
 * number, is tested alone with fixed cases and random ones. The other tests drive a whole wheel
 * through WheelFixture: show the screen, let it settle, call Spin, step until the reward window's
 * task runs, then hide the window. Along the way they check angles, tick sounds, animation states,
 * log lines and the moment the item's event is raised.
 */
using System.Numerics;
using Brackwyn;
using CsCheck;
using DuoGates.Engine;

namespace DuoGates.Game.Tests.MiniGames;

public class FortuneWheelTests
{
    /// <summary>
    /// The index is (start + spin) modulo 360, divided by the sector width and rounded down. An
    /// edge belongs to the next sector: with 4 items, 449.9 leaves 89.9 and gives 0, while 450
    /// leaves 90 and gives 1. In the fourth row 30 + 700 = 730 leaves 10, which is sector 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 4, 0)]
    [InlineData(0f, 449.9f, 4, 0)]
    [InlineData(0f, 450f, 4, 1)]
    [InlineData(30f, 700f, 8, 0)]
    [InlineData(0f, 1079.9f, 8, 7)]
    [InlineData(359f, 361f, 8, 0)]
    public void The_item_is_the_sector_of_the_final_angle(float start, float spin, int count, int expected) =>
        Assert.Equal(expected, FortuneWheel.ItemIndexAt(start, spin, count));

    [Fact]
    public void The_choice_matches_a_direct_model_away_from_sector_edges() =>
        Gen.Select(Gen.Float[0f, 359.99f], Gen.Float[1f, 3600f], Gen.Int[1, 16]).Sample((start, spin, n) =>
        {
            // The same sum is done in double as an independent check. Samples within 0.01 degrees
            // of an edge are skipped, as rounding may put them on either side.
            var x = (start + (double)spin) % 360.0;
            var width = 360.0 / n;
            var offset = x % width;
            if (offset < 1e-2 || width - offset < 1e-2)
            {
                return true; // float and double may disagree right on an edge
            }

            return FortuneWheel.ItemIndexAt(start, spin, n) == (int)Math.Floor(x / width);
        });

    [Fact]
    public void A_finished_spin_chooses_the_sector_under_the_final_rotation()
    {
        using var f = new WheelFixture(spinAngle: 700f);
        // The wheel starts at 30 degrees, so a spin of 700 ends at 730, which is 10 degrees after
        // two full turns. A wheel that ignored its starting angle would stop at 340.
        f.Root.Rotation = MathUtil.Euler(0, 0, 30);
        f.ShowAndSettle();
        f.Wheel.Spin();
        f.StepUntil(() => f.Window.rewardTask.IsRunning);

        Assert.Equal(0, f.Wheel.choosen);
        Assert.Equal(10f, f.RootAngle, 2);
        Assert.True(f.Log.Contains("itemms : 10"));
        Assert.Equal(new Vector3(1.1f), f.Wheel.items[0].Image.Node.LocalScale);
        Assert.Equal(Vector3.One, f.Wheel.items[1].Image.Node.LocalScale);
    }

    [Fact]
    public void At_two_degrees_a_frame_a_tick_sounds_every_third_frame_and_never_twice_in_one()
    {
        // 50 degrees a second at 25 frames a second.
        using var f = new WheelFixture(frameTime: 0.04f, spinAngle: 360f);
        f.ShowAndSettle();
        var ticksBefore = f.Ticks;
        // 50 degrees a second times 0.04 s is 2 degrees a frame. The 150 turns watched cover 300
        // of the 360 degrees, so the wheel does not stop during the loop.
        f.Wheel.Spin(); // the first turn happens inside the call
        var heard = new List<int>();
        for (var turn = 1; turn <= 150; turn++)
        {
            var before = f.Ticks;
            if (turn > 1)
            {
                f.Step();
            }
            else
            {
                // The first turn has already happened when the loop begins, so its ticks are
                // counted from the value taken before Spin.
                before = ticksBefore;
            }

            var now = f.Ticks - before;
            Assert.InRange(now, 0, 1);
            if (now == 1)
            {
                heard.Add(turn);
            }
        }

        // Ticks on turns 3, 6 and so on up to 150 make 50 sounds, one for each 6 degrees turned.
        Assert.Equal(Enumerable.Range(1, 50).Select(k => 3 * k), heard);
    }

    [Fact]
    public void A_spin_plays_its_show_in_order_lights_turning_the_won_picture_swelling_then_the_window()
    {
        using var f = new WheelFixture(spinAngle: 410f);
        var stopped = 0;
        f.Wheel.onRotationComplete.AddListener(() => stopped++);
        f.ShowAndSettle();
        Assert.Empty(f.Log.Lines);
        Assert.All(f.Wheel.items, i => Assert.Equal("Highlight appear", i.AppearFX.CurrentState!.Name));
        Assert.Equal("Idle", f.Wheel.lanterns.CurrentState!.Name);

        // As a spin before this one left them: the lights on, its picture enlarged.
        f.Wheel.lanterns.Play("Win");
        f.Wheel.items[3].Image.Node.LocalScale = new Vector3(1.1f);
        // Spin itself must clear these leftovers, so the state is checked before a single frame is
        // run.
        f.Wheel.Spin();
        Assert.Equal("Idle", f.Wheel.lanterns.CurrentState!.Name);
        Assert.Equal(Vector3.One, f.Wheel.items[3].Image.Node.LocalScale);

        f.StepUntil(() => stopped > 0);
        Assert.Equal("Win", f.Wheel.lanterns.CurrentState!.Name);
        var picture = f.Wheel.items[f.Wheel.choosen].Image.Node;
        var sizes = new List<float>();
        while (!f.Window.rewardTask.IsRunning)
        {
            // The size is read before each step, so sample 0 is the starting size of 1 and sample
            // 15 is 1.1. That makes 16 samples for 15 frames of growth, and the window must wait
            // until the growth is over.
            sizes.Add(picture.LocalScale.X);
            f.Step();
        }

        // A quarter second at 60 frames a second, growing evenly from its size to 1.1.
        Assert.Equal(16, sizes.Count);
        Assert.All(sizes.Select((size, k) => (size, k)), s => Assert.Equal(1f + (0.1f * s.k / 15f), s.size, 4));
        Assert.Equal(new Vector3(1.1f), picture.LocalScale);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_second_spin_goes_on_from_where_the_first_was_stopped()
    {
        using var f = new WheelFixture(spinAngle: 360f);
        f.ShowAndSettle();
        f.Wheel.Spin();
        f.Step(60); // about 50 degrees in
        var midway = f.RootAngle;
        // The bounds keep the angle clear of the edge between sectors 0 and 1, on which the final
        // check depends.
        Assert.InRange(midway, 45.5f, 55f);

        f.Wheel.Spin();
        f.StepUntil(() => f.Window.rewardTask.IsRunning);

        // A full turn from the midway angle lands in sector 1, not back in sector 0.
        Assert.Equal(midway, f.RootAngle, 1);
        Assert.Equal(1, f.Wheel.choosen);
        // A single log line shows that the interrupted spin never went on to choose an item.
        Assert.Single(f.Log.Lines, l => l.Message.StartsWith("itemms : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_items_event_is_raised_once_and_only_after_the_window_closes()
    {
        using var f = new WheelFixture(spinAngle: 410f);
        var raised = 0;
        f.Wheel.items[1].OnChoosen.AddListener(() => raised++);
        f.ShowAndSettle();
        f.Wheel.Spin();
        f.StepUntil(() => f.Window.rewardTask.IsRunning);
        // 300 frames with the window open must not raise the event: the spin task is still waiting
        // for the window to close.
        f.Step(300);
        Assert.Equal(0, raised);
        Assert.False(f.Wheel.spinTask.IsEmpty);

        f.Window.Hide();
        Assert.Equal(0, raised); // the wheel notices at its next step
        f.Step();
        Assert.Equal(1, raised);
        Assert.True(f.Wheel.spinTask.IsEmpty);

        // The task is finished and empty by now, so hiding the window again has nothing left to
        // trigger.
        f.Window.Hide();
        f.Step(10);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Showing_the_screen_again_hides_the_items_and_drops_the_spin()
    {
        using var f = new WheelFixture(spinAngle: 720f);
        f.ShowAndSettle();
        f.Wheel.Spin();
        f.Step(30);

        // Switching the screen off and on happens 30 frames into a spin of two full turns, so the
        // wheel is still moving when it is dropped.
        f.Screen.SetActive(false);
        f.Screen.SetActive(true);
        var angle = f.RootAngle;
        foreach (var item in f.Wheel.items)
        {
            Assert.Equal(Vector3.Zero, item.Image.Node.LocalScale);
            Assert.Equal(Vector3.Zero, item.TextTM.Node.LocalScale);
        }

        // The first item shows 0.1 s after its highlight, the second 0.25 s later.
        f.Step(7);
        Assert.Equal(Vector3.One, f.Wheel.items[0].Image.Node.LocalScale);
        Assert.Equal(Vector3.Zero, f.Wheel.items[1].Image.Node.LocalScale);
        f.Step(20);
        Assert.Equal(Vector3.One, f.Wheel.items[1].TextTM.Node.LocalScale);
        f.Step(200);
        // A surviving spin would have moved the wheel on during these frames, so an unchanged
        // angle shows that it ended with the old screen.
        Assert.Equal(angle, f.RootAngle, 3);
        Assert.False(f.Window.rewardTask.IsRunning);
    }

    [Fact]
    public void Items_are_found_by_index_and_by_exact_identifier()
    {
        using var f = new WheelFixture(itemCount: 4);
        // Now two items carry the identifier item1. The search by text returns the first in list
        // order, which is items[1], and respects case.
        f.Wheel.items[3].id = "item1";

        Assert.Same(f.Wheel.items[2], f.Wheel.GetWheelItem(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Wheel.GetWheelItem(4));
        Assert.Same(f.Wheel.items[1], f.Wheel.GetWheelItem("item1"));
        // The two lookups fail differently: an unknown identifier gives null, an index outside the
        // list throws.
        Assert.Null(f.Wheel.GetWheelItem("ITEM1"));
        Assert.Null(f.Wheel.GetWheelItem("nothing"));
    }

    [Fact]
    public void OnChossen_logs_the_number_given_and_the_chosen_reward()
    {
        using var f = new WheelFixture(itemCount: 4);
        f.Wheel.choosen = 2;
        // The argument is only logged; the reward comes from choosen. Hence 17 beside the reward
        // of item 2.
        f.Wheel.onChossen(17);
        Assert.Equal(["ID: 17", "reward : coins 2"], f.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_wheel_without_items_refuses_to_spin()
    {
        using var f = new WheelFixture(itemCount: 4);
        f.ShowAndSettle();
        f.Wheel.items.Clear();
        // The exception must come out of the call itself, so no spin has been started when the
        // list is empty.
        Assert.Throws<InvalidOperationException>(f.Wheel.Spin);
    }
}
