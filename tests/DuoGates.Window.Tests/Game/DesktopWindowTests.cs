namespace DuoGates.Window.Tests.Game;

/// <summary>
/// The game in its window as a desktop player uses it: keys only, fullscreen, pause, a remembered window.
/// Alone on the display: every new window takes the keyboard focus, and the keys and the focus are what
/// these tests are about.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's saved data.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-desktop-").FullName;

    /// <summary>
    /// Not created here, so the first game of a test is given a path where nothing exists yet.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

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

    [DesktopFact]
    public void Tab_and_Enter_open_each_panel_of_the_start_screen_and_Escape_closes_it()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");

        // The first Tab rings the start prompt; from there the ring walks the wheel, the settings, the skins.
        game.Keys("Tab");
        (string Name, int Tabs, Func<PngImage, bool> Shown)[] panels =
        [
            ("wheel", 1, shot => Brightness(shot[30, 930]) < 90),
            ("settings", 2, shot => IsWhite(shot[80, 560])),
            ("skins", 3, shot => IsWhite(shot[50, 600])),
        ];
        // Tabs are counted from the start prompt, so Escape must also put the ring back there: two
        // Tabs from the wheel would reach the skins, not the settings.
        foreach (var (name, tabs, shown) in panels)
        {
            // Shows that the pixel test fails on the closed screen, so passing it later means the
            // panel opened.
            Assert.False(shown(game.Shot()), $"{name} shows before it was opened");
            game.Keys([.. Enumerable.Repeat("Tab", tabs), "Return"]);
            Assert.True(shown(game.Shot()), $"Tab x {tabs} and Enter did not open the {name}");
            game.Keys("Escape");
            Assert.False(shown(game.Shot()), $"Escape did not close the {name}");
        }

        Assert.False(game.HasExited);
    }

    [DesktopFact]
    public void Escape_in_play_stops_game_time_until_Escape_again_and_losing_the_focus_pauses_too()
    {
        // All of it inside the level's first second: an idle run can be lost at the first row of gates, and
        // a lost level does not pause.
        using var game = new PlayWindow(Data, "--size", "540x960");
        game.Keys("space", "Escape");
        var paused = game.Shot();
        Thread.Sleep(2000);
        Assert.True(Same(paused, game.Shot()), "the level moved while paused");

        game.Keys("Escape");
        game.Blur();
        Thread.Sleep(500);
        game.Focus();
        var away = game.Shot();
        Thread.Sleep(2000);
        Assert.True(Same(away, game.Shot()), "the level went on after the window lost the focus");
        Assert.False(Same(paused, away), "Escape did not resume the level before the focus went");
    }

    [DesktopFact]
    public void F11_and_Alt_Enter_cover_the_screen_and_bring_the_window_back()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        // Taken before any key, as the geometry both shortcuts must restore.
        var window = game.Geometry();
        var screen = ScreenSize();
        foreach (string key in (string[])["F11", "alt+Return"])
        {
            game.Keys(key);
            Assert.True(game.WaitForGeometry(g => g == (0, 0, screen.Width, screen.Height)), $"{key}: {game.Geometry()}");
            game.Keys(key);
            Assert.True(game.WaitForGeometry(g => g == window), $"{key} back: {game.Geometry()} instead of {window}");
        }
    }

    [DesktopFact]
    public void The_window_comes_back_at_its_size_and_place_and_fullscreen_after_a_restart()
    {
        (int X, int Y, int Width, int Height) before;
        using (var game = new PlayWindow(Data))
        {
            PlayWindow.Move(game.Window, 120, 40, 600, 700);
            Assert.True(game.WaitForGeometry(g => (g.Width, g.Height) == (600, 700)), game.Geometry().ToString());
            before = game.Geometry();

            // A change is kept once it has held still for half a second.
            Thread.Sleep(1500);
        }

        using (var game = new PlayWindow(Data))
        {
            Assert.True(game.WaitForGeometry(g => g == before), $"{game.Geometry()} instead of {before}");
            game.Keys("F11");
            Assert.True(game.WaitForGeometry(g => (g.Width, g.Height) == ScreenSize()));
            Thread.Sleep(1500);
        }

        using (var game = new PlayWindow(Data))
        {
            Assert.True(game.WaitForGeometry(g => (g.Width, g.Height) == ScreenSize()), game.Geometry().ToString());
            game.Keys("F11");
            Assert.True(game.WaitForGeometry(g => g == before), $"{game.Geometry()} instead of {before}");
            Thread.Sleep(1500);
        }

        // Leaving fullscreen is remembered as well.
        using (var game = new PlayWindow(Data))
        {
            Assert.True(game.WaitForGeometry(g => g == before), $"{game.Geometry()} instead of {before}");
        }

        // A size on the command line wins over the remembered one.
        using var sized = new PlayWindow(Data, "--size", "500x800");
        Assert.True(sized.WaitForGeometry(g => (g.Width, g.Height) == (500, 800)), sized.Geometry().ToString());
    }

    private static (int Width, int Height) ScreenSize() => PlayWindow.DisplaySize();

    private static bool IsWhite((byte R, byte G, byte B, byte A) pixel) => pixel.R >= 245 && pixel.G >= 245 && pixel.B >= 245;

    /// <summary>
    /// Integer mean of the three channels; alpha is ignored.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) pixel) => (pixel.R + pixel.G + pixel.B) / 3;

    /// <summary>
    /// Exact comparison: a single differing byte, or another size, makes the pictures different.
    /// </summary>
    private static bool Same(PngImage a, PngImage b) => a.Width == b.Width && a.Height == b.Height && a.Rgba.AsSpan().SequenceEqual(b.Rgba);
}
