using Xunit.Abstractions;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>The first frame after launch, drawn by the real program.</summary>
public sealed class StartScreenTests : IClassFixture<StartShot>
{
    private readonly StartShot _shot;

    public StartScreenTests(StartShot shot, ITestOutputHelper output)
    {
        _shot = shot;
        output.WriteLine(shot.Report);
    }

    [WindowFact]
    public void The_console_stays_quiet_but_for_one_line_on_a_machine_without_sound()
    {
        // No ALSA search lines, no library warnings: at most the game's own word that it has no sound.
        var lines = _shot.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length <= 1, _shot.Output);
        Assert.All(lines, line => Assert.Equal("duogates: no sound device; playing without sound", line));
    }

    [WindowFact]
    public void The_prompt_runs_across_the_bottom_of_the_screen_below_the_runners()
    {
        var image = _shot.Image;
        int top = image.Height * 80 / 100, bottom = image.Height * 95 / 100;
        int left = image.Width, right = 0, count = 0;
        for (int y = top; y < bottom; y++)
        {
            foreach (var (first, last) in RowRuns(image, y, 0, image.Width, IsWhite))
            {
                left = Math.Min(left, first);
                right = Math.Max(right, last);
                count += last - first + 1;
            }
        }

        Assert.True(count > 2500, $"white prompt pixels: {count}");
        Assert.True(left < image.Width / 4 && right > image.Width * 3 / 4, $"the prompt spans x {left}..{right}");

        // The white letters are ringed in dark ink: the pale road around them has none of its own.
        int ink = Count(image, 0, top, image.Width, bottom, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 100);
        Assert.True(ink > count / 2, $"dark outline pixels round the prompt: {ink} (white: {count})");
    }

    [WindowFact]
    public void The_coin_display_shows_the_coin_and_its_count_and_no_level_label_yet()
    {
        var image = _shot.Image;
        var pill = Assert.Single(TopBarPills(image));
        Assert.True(pill.Count(image, IsGold) >= 200, $"gold in the coin display {pill}: {pill.Count(image, IsGold)}");
        Assert.True(pill.Count(image, IsLight) > 60, $"light digits in the coin display {pill}: {pill.Count(image, IsLight)}");
        Assert.True(pill.Right > image.Width / 2, $"the coin display {pill} is on the left");
    }

    [WindowFact]
    public void The_settings_and_skin_buttons_are_two_white_discs_on_the_right_below_the_bar()
    {
        var image = _shot.Image;

        // Some column on the right passes through both discs beside their icons.
        bool found = false;
        for (int x = image.Width * 3 / 4; x < image.Width && !found; x++)
        {
            var discs = ColumnRuns(image, x, 80, image.Height / 3, IsWhite).FindAll(r => r.Last - r.First >= 30);
            found = discs.Count == 2;
        }

        Assert.True(found, "no column on the right crosses two white discs");
    }
}
