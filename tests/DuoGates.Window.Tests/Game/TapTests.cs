using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// A real click, sent with xdotool to the playing program, on the settings button where a window of that
/// size shows it: the settings panel opens. The picture is the game's own (F2). Alone: another test's
/// window opening meanwhile would take the pointer or the keyboard.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class TapTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-tap-").FullName;

    [WindowTheory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_click_where_the_settings_button_is_drawn_opens_the_settings(int width, int height)
    {
        // The button: 60 and 130 canvas units in from the top-right corner, the canvas scaled by the height.
        float scale = Math.Min(height / 960f, width / 540f);
        int x = (int)MathF.Round(width - (60 * scale));
        int y = (int)MathF.Round(130 * scale);

        using var game = new PlayWindow(_folder, "--size", $"{width}x{height}");

        // A window wider or taller than the screen is moved so the point lies on the screen.
        var (screenWidth, screenHeight) = PlayWindow.DisplaySize();
        int left = Math.Min(0, screenWidth - 20 - x);
        int top = Math.Min(0, screenHeight - 20 - y);
        game.Place(left, top);

        // The start screen's buttons slide in after the first frames.
        Thread.Sleep(TimeSpan.FromSeconds(5));
        game.Click(left + x, top + y);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));

        var shot = game.Shot();
        int cx = shot.Width / 2, cy = shot.Height / 2, half = (int)(120 * scale);
        int white = Count(shot, cx - half, cy - half, cx + half, cy + half, IsWhite);
        Assert.True(white > half * half * 2, $"white panel pixels in the middle: {white} of {4 * half * half}\n{game.Output}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
