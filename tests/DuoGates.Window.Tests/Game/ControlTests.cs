using System.Diagnostics;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// Every control of the window keeps its word, driven through the real program with xdotool as a player on
/// a laptop would: clicks and keys struck faster than a frame, Alt+Enter, the pause panel's Quit, pause on
/// the screens that have one and not elsewhere, a held press, the window as the desktop sees it. Alone on
/// the display: the pointer and the keyboard are what these tests are about.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class ControlTests : IDisposable
{
    // Canvas units from the centre (y up) of the pause panel's buttons, and of the settings gear and the
    // skins button from the top-right corner (y down).
    private const float ResumeY = 110f;
    private const float QuitY = -250f;

    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-controls-").FullName;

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
    public void Quit_on_the_pause_panel_ends_play_within_a_second_with_status_0_and_the_window_saved()
    {
        using (var game = new PlayWindow(Data))
        {
            // Resized and quit at once, before the change has held still long enough to be saved on its own.
            PlayWindow.Move(game.Window, 60, 40, 500, 800);
            Assert.True(game.WaitForGeometry(g => (g.Width, g.Height) == (500, 800)), game.Geometry().ToString());
            game.QuickKeys("space", "Escape");
            Assert.True(PauseShown(game, game.Shot()), "Escape in play showed no pause panel\n" + game.Output);

            var (x, y) = game.FromCentre(0, QuitY);
            game.Tap(x, y);
            var clock = Stopwatch.StartNew();
            var status = game.WaitForExit(TimeSpan.FromSeconds(5));
            Assert.True(status == 0, $"status {status?.ToString() ?? "none: still running"}\n{game.Output}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"play ended {clock.Elapsed.TotalMilliseconds:F0} ms after Quit");
        }

        using var again = new PlayWindow(Data);
        Assert.True(again.WaitForGeometry(g => (g.Width, g.Height) == (500, 800)), $"{again.Geometry()}: the window was not saved at Quit");
    }

    [DesktopFact]
    public void Clicks_and_keys_quicker_than_a_frame_work_on_every_screen()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        var (left, top, _, _) = game.Geometry();

        // Each panel from the start screen, opened and closed with quick clicks: the gear and the
        // settings' close, the skins button and the menu's close, the wheel button and the wheel's close.
        (string Name, (float X, float Y) Open, (float X, float Y) Close, Func<PngImage, bool> Shown)[] panels =
        [
            ("settings", (480, 130), (450, 130), shot => IsWhite(shot[80, 560])),
            ("skins", (480, 230), (475, 220), shot => IsWhite(shot[50, 600])),
            ("wheel", (60, 130), (485, 108), shot => Brightness(shot[30, 930]) < 90),
        ];
        foreach (var (name, open, close, shown) in panels)
        {
            Assert.False(shown(game.Shot()), $"{name} shows before it was opened");
            game.Tap(left + (int)open.X, top + (int)open.Y);
            Assert.True(shown(game.Shot()), $"a quick click did not open the {name}\n{game.Output}");
            game.Tap(left + (int)close.X, top + (int)close.Y);
            Assert.False(shown(game.Shot()), $"a quick click did not close the {name}");
        }

        // F3's timings box darkens the top-left corner (on the screen: the game's own pictures leave it out).
        int before = Brightness(ScreenPixels.At(left + 200, top + 12));
        game.QuickKeys("F3");
        int after = Brightness(ScreenPixels.At(left + 200, top + 12));
        Assert.True(after < before - 40, $"a quick F3 showed no timings: {before} then {after}");

        // A tap anywhere starts the level; Escape pauses it and a tap on Resume goes on.
        game.Tap(left + 270, top + 620);
        game.QuickKeys("Escape");
        Assert.True(PauseShown(game, game.Shot()), "a quick click did not start the level (Escape showed no pause panel)");
        var (rx, ry) = game.FromCentre(0, ResumeY);
        game.Tap(rx, ry);
        Assert.False(PauseShown(game, game.Shot()), "a quick click on Resume did not resume");
    }

    [DesktopFact]
    public void A_quick_Alt_Enter_goes_fullscreen_and_back_and_starts_nothing()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        var window = game.Geometry();
        var screen = PlayWindow.DisplaySize();
        for (int i = 0; i < 3; i++)
        {
            game.QuickKeys("alt+Return");
            Assert.True(game.WaitForGeometry(g => g == (0, 0, screen.Width, screen.Height)), $"try {i}: {game.Geometry()}");
            game.QuickKeys("alt+Return");
            Assert.True(game.WaitForGeometry(g => g == window), $"try {i} back: {game.Geometry()} instead of {window}");
        }

        // Had Enter been read too, the level would run and Escape would pause it.
        game.QuickKeys("Escape");
        Assert.False(PauseShown(game, game.Shot()), "Alt+Enter started the level");
    }

    [DesktopFact]
    public void After_F11_while_paused_Resume_is_where_the_full_screen_layout_puts_it()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        game.QuickKeys("space", "Escape");
        Assert.True(PauseShown(game, game.Shot()));
        game.KeepLastShot("pause-before-f11.png");

        game.QuickKeys("F11");
        var screen = PlayWindow.DisplaySize();
        Assert.True(game.WaitForGeometry(g => (g.Width, g.Height) == screen), game.Geometry().ToString());
        var shot = game.Shot();
        Assert.Equal((screen.Width, screen.Height), (shot.Width, shot.Height));
        game.KeepLastShot("pause-after-f11.png");
        Assert.True(PauseShown(game, shot), "Resume is not in the middle of the full screen");

        var (x, y) = game.FromCentre(0, ResumeY);
        game.Tap(x, y);
        Assert.False(PauseShown(game, game.Shot()), "a click where Resume is drawn did not resume");
    }

    [DesktopFact]
    public void The_failed_screen_has_no_pause_panel()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");

        // Nobody steers: the level is lost within seconds.
        game.QuickKeys("space");
        var clock = Stopwatch.StartNew();
        PngImage shot;
        do
        {
            Thread.Sleep(1000);
            shot = game.Shot();
        }
        while (!Failed(shot) && clock.Elapsed < TimeSpan.FromSeconds(90));

        Assert.True(Failed(shot), "the level was not lost in 90 s");
        game.QuickKeys("Escape", "p");
        game.Blur();
        Thread.Sleep(500);
        game.Focus();

        // Its title pulses: one of a few pictures shows it.
        bool failedShown = false;
        for (int i = 0; i < 4; i++)
        {
            shot = game.Shot();
            Assert.False(PauseShown(game, shot), "the failed screen paused");
            failedShown |= Failed(shot);
        }

        Assert.True(failedShown, "the failed screen went away");
    }

    [DesktopFact]
    public void Paused_the_game_costs_at_most_one_and_a_half_times_the_start_screens_processor_time()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        Thread.Sleep(1000);
        var start = Measure(game);
        game.QuickKeys("space", "Escape");
        Assert.True(PauseShown(game, game.Shot()));
        var paused = Measure(game);
        Assert.True(paused.TotalSeconds <= start.TotalSeconds * 1.5, $"paused {paused.TotalMilliseconds:F0} ms of processor time against {start.TotalMilliseconds:F0} ms on the start screen, over 3 s each");
    }

    [DesktopFact]
    public void A_held_press_starts_the_level_before_it_is_let_go()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        var (left, top, _, _) = game.Geometry();
        var waiting = game.Shot();
        Assert.True(IsWhite(waiting[480, 130 - 34]), "no settings gear on the start screen");

        game.PressAndHold(left + 270, top + 600);
        try
        {
            Thread.Sleep(800);
            var held = game.Shot();
            Assert.False(IsWhite(held[480, 130 - 34]), "the start screen is still up while the press is held");
        }
        finally
        {
            PlayWindow.LetGo();
        }
    }

    [DesktopFact]
    public void The_window_is_the_desktops_and_the_focus_ring_goes_round_a_round_button()
    {
        using var game = new PlayWindow(Data, "--size", "540x960");
        Assert.Equal("WM_CLASS(STRING) = \"duogates\", \"duogates\"", game.Property("WM_CLASS"));
        Assert.Matches("^WM_NAME\\(\\w+\\) = \"DuoGates [0-9]+\\.[0-9]+", game.Property("WM_NAME"));

        // Tab rings the prompt, the wheel, then the settings gear (84 units across, at 480, 130).
        game.QuickKeys("Tab", "Tab", "Tab");
        var shot = game.Shot();
        const int ring = 42 + 4 + 2;
        Assert.True(IsRing(shot[480 - ring, 130]), $"no ring left of the gear: {shot[480 - ring, 130]}");
        Assert.True(IsRing(shot[480, 130 + ring]), $"no ring below the gear: {shot[480, 130 + ring]}");
        Assert.False(IsRing(shot[480 - ring, 130 + ring]), "the ring is square at the gear's corner");
    }

    [DesktopFact]
    public void A_replay_in_the_window_opens_at_the_size_asked_for()
    {
        var replays = Path.Combine(_folder, "replays");
        _ = ChildRun.Run(GameShot.ProgramPath, ["simulate", "--levels", "1", "--seed", "2", "--data-dir", Data, "--record-dir", replays]);
        var file = Assert.Single(Directory.Exists(replays) ? Directory.GetFiles(replays, "*.replay") : []);

        using var replay = PlayWindow.Other(Data, "replay", file, "--window", "--size", "600x700");
        Assert.True(replay.WaitForGeometry(g => (g.Width, g.Height) == (600, 700)), replay.Geometry().ToString());
    }

    private static TimeSpan Measure(PlayWindow game)
    {
        var before = game.CpuTime();
        Thread.Sleep(3000);
        return game.CpuTime() - before;
    }

    /// <summary>The pause panel's green Resume button where the window's layout puts it: its left end, clear of the word.</summary>
    private static bool PauseShown(PlayWindow game, PngImage shot)
    {
        var (left, top, _, _) = game.Geometry();
        var (x0, y0) = game.FromCentre(-180, ResumeY + 12);
        var (x1, y1) = game.FromCentre(-130, ResumeY - 12);
        int area = (x1 - x0) * (y1 - y0);
        return Count(shot, x0 - left, y0 - top, x1 - left, y1 - top, IsResumeGreen) > area * 3 / 4;
    }

    private static bool IsResumeGreen((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 76) < 24 && Math.Abs(p.G - 195) < 24 && Math.Abs(p.B - 110) < 24;

    /// <summary>The FAILED title in bright red over the middle of the dimmed level.</summary>
    private static bool Failed(PngImage shot) =>
        Count(shot, (shot.Width / 2) - 240, (shot.Height / 2) - 225, (shot.Width / 2) + 240, (shot.Height / 2) - 115, p => p.R > 200 && p.G < 110 && p.B < 110) > 2000;

    private static bool IsRing((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 180 && p.B < 120;

    private static int Brightness((byte R, byte G, byte B, byte A) pixel) => (pixel.R + pixel.G + pixel.B) / 3;

    private static int Brightness((byte R, byte G, byte B)? pixel) =>
        pixel is { } p ? (p.R + p.G + p.B) / 3 : throw new InvalidOperationException("the screen cannot be read");
}
