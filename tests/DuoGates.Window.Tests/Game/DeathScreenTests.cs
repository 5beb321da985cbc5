using Xunit.Abstractions;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>A lost first level, drawn by the real program.</summary>
public sealed class DeathScreenTests : IClassFixture<DeathShot>
{
    private readonly DeathShot _shot;

    public DeathScreenTests(DeathShot shot, ITestOutputHelper output)
    {
        _shot = shot;
        output.WriteLine(shot.Report);
    }

    [WindowFact]
    public void The_death_screen_darkens_the_level_behind_a_white_retry_disc_in_the_middle()
    {
        var image = _shot.Image;
        int cx = image.Width / 2, cy = image.Height * 54 / 100;
        int white = Count(image, cx - 80, cy - 80, cx + 80, cy + 80, IsWhite);
        Assert.True(white > 6000, $"white pixels around the middle: {white}");

        // The open sky in the top corner is no longer its bright blue.
        int sky = Count(image, 0, 80, 60, 140, IsSky);
        Assert.True(sky == 0, $"bright sky pixels left: {sky}");
    }
}
