/*
 * Checks the picture of a finished first level by counting pixels of expected colours. The class
 * fixture supplies one shot that both tests share, and the constructor writes its report to the
 * test log so a failure can be traced to the run. One test scans columns below the top bar for
 * gold glyphs, the other counts green in the middle of the picture.
 */
using Xunit.Abstractions;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>The end of a won first level, drawn by the real program.</summary>
public sealed class WonLevelTests : IClassFixture<WonShot>
{
    private readonly WonShot _shot;

    public WonLevelTests(WonShot shot, ITestOutputHelper output)
    {
        _shot = shot;
        output.WriteLine(shot.Report);
    }

    [WindowFact]
    public void The_score_panel_below_the_bar_shows_a_plus_and_the_number_in_gold()
    {
        var image = _shot.Image;
        var bar = TopBarPills(image);
        Assert.True(bar.Count == 2, $"top bar pills: {string.Join(", ", bar)}");
        int below = Math.Max(bar[0].Bottom, bar[1].Bottom) + 5;

        // Gold glyphs across the panel: "+" and at least one digit, each its own group of columns.
        int bottom = image.Height * 30 / 100;
        // A group starts where a gold column follows one without gold. Column counts 0, 4, 7, 0, 5
        // give two groups and 16 gold pixels; glyphs that touch would count as one group.
        int groups = 0, gold = 0;
        bool inGlyph = false;
        for (int x = 0; x < image.Width; x++)
        {
            int column = Count(image, x, below, x + 1, bottom, IsGold);
            gold += column;
            if (column > 0 && !inGlyph)
            {
                groups++;
            }

            inGlyph = column > 0;
        }

        Assert.True(gold > 300, $"gold pixels in the score panel: {gold}");
        Assert.True(groups >= 2, $"gold glyphs in the score panel: {groups}");
    }

    [WindowFact]
    public void The_camera_looks_at_the_green_multiplier_platforms()
    {
        var image = _shot.Image;
        int green = Count(image, 0, image.Height / 3, image.Width, image.Height * 2 / 3, IsPlatformGreen);
        Assert.True(green > 10000, $"platform pixels in the middle third: {green}");
    }
}
