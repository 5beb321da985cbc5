/*
 * Checks one picture of the first level by counting pixels of given colours inside regions of it.
 * The class fixture holds that picture, so the tests share a single run of the program and only
 * read from it. Regions are fractions of the picture's size, while the pixel thresholds are fixed
 * numbers.
 */
using Xunit.Abstractions;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>The first level between its first two rows, drawn by the real program.</summary>
public sealed class PlayScreenTests : IClassFixture<PlayShot>
{
    private readonly PlayShot _shot;

    public PlayScreenTests(PlayShot shot, ITestOutputHelper output)
    {
        _shot = shot;
        // Reading the report forces the fixture's lazy run, so the program starts here for the
        // first test and later tests reuse its result.
        output.WriteLine(shot.Report);
    }

    [WindowFact]
    public void The_level_label_and_the_coin_display_are_two_separate_pills_with_light_text()
    {
        var image = _shot.Image;
        var pills = TopBarPills(image);
        Assert.True(pills.Count == 2, $"top bar pills: {string.Join(", ", pills)}");

        // The coin display is the one with the gold coin; the level label has light text and no gold.
        var label = Assert.Single(pills, p => p.Count(image, IsGold) < 20);
        // The two gold limits leave a gap: a pill with 20 to 199 gold pixels is neither label nor
        // coins, and fails the test.
        var coins = Assert.Single(pills, p => p.Count(image, IsGold) >= 200);
        Assert.True(label.Count(image, IsLight) > 150, $"light pixels in the level label {label}: {label.Count(image, IsLight)}");
        // Either order from left to right passes, and so do pills that just touch.
        Assert.True(label.Right <= coins.Left || coins.Right <= label.Left, $"the label {label} overlaps the coins {coins}");
        Assert.InRange(label.Top, 0, 60);
    }

    [WindowFact]
    public void Each_runner_stands_in_its_own_lane_in_its_own_colour()
    {
        var image = _shot.Image;
        int middle = image.Width / 2;

        // The runners' bodies, below the first row of gates.
        int top = image.Height * 52 / 100, bottom = image.Height * 76 / 100;
        // In a 960-pixel-high picture the band runs from 499 to 729. Each colour must fill its own
        // half, with under 100 stray pixels tolerated in the other.
        int orangeLeft = Count(image, 0, top, middle, bottom, IsOrange);
        int orangeRight = Count(image, middle, top, image.Width, bottom, IsOrange);
        int blueLeft = Count(image, 0, top, middle, bottom, IsBlue);
        int blueRight = Count(image, middle, top, image.Width, bottom, IsBlue);
        Assert.True(orangeLeft > 1500 && orangeRight < 100, $"orange: left {orangeLeft}, right {orangeRight}");
        Assert.True(blueRight > 1500 && blueLeft < 100, $"blue: left {blueLeft}, right {blueRight}");
    }

    [WindowFact]
    public void A_row_of_red_and_blue_gates_lies_ahead_on_both_lanes()
    {
        var image = _shot.Image;
        int middle = image.Width / 2;
        // Ending at 50%, above the runners' band, keeps the blue runner's body there from counting
        // as a blue gate.
        int top = image.Height * 15 / 100, bottom = image.Height * 50 / 100;
        int red = Count(image, 0, top, image.Width, bottom, IsRedPanel);
        int blue = Count(image, 0, top, image.Width, bottom, IsBlue);
        // These totals ignore lanes; the sums below ignore colour, so a lane may hold one colour
        // or both.
        Assert.True(red > 3000, $"red gate pixels: {red}");
        Assert.True(blue > 3000, $"blue gate pixels: {blue}");

        // Gates on both lanes, whatever their colours.
        int left = Count(image, 0, top, middle, bottom, p => IsRedPanel(p) || IsBlue(p));
        int right = Count(image, middle, top, image.Width, bottom, p => IsRedPanel(p) || IsBlue(p));
        Assert.True(left > 3000 && right > 3000, $"gate pixels: left lane {left}, right lane {right}");
    }
}
