using System.CommandLine;
using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Play;

namespace DuoGates.Commands;

/// The real window with a bot at the controls; after the given seconds of game time, one PNG.
/// The seconds count from launch, or with Until from the end of the first level, which is then left
/// on screen (the driver no longer taps continue or restart). With presses the bot starts no level:
/// the named buttons are pressed in turn and the seconds show the screens they open. With a count, a
/// sequence of pictures a fixed step of game time apart.
public static class ScreenshotCommand
{
    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        var outFile = new Option<string>("--out") { Description = "Where to write the PNG", Required = true };
        OptionRules.NamesSomething(outFile, "a file");
        var seconds = new Option<float>("--seconds") { Description = "Seconds of game time before the picture is taken (after the level's end with --until)", DefaultValueFactory = _ => 3f, CustomParser = OptionRules.Seconds };
        seconds.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out float v) && (v < 0 || float.IsNaN(v) || v > 600))
            {
                r.AddError("--seconds must be between 0 and 600");
            }
        });
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Step the game by exactly 1/60 s per drawn frame, as simulate does, so the picture shows the same moment however fast the frames are drawn" };
        var until = new Option<string?>("--until") { Description = "Count --seconds from the end of the first level instead of from launch, and leave that end on screen; fails if the level ends the other way" };
        until.AcceptOnlyFromAmong(ScreenshotUntil.All);
        var press = new Option<string[]>("--press") { Description = "Press the button with this node name (e.g. \"Skins Button\") instead of starting a level; repeat to press several in turn", AllowMultipleArgumentsPerToken = false };
        var (count, every) = Sequence();
        var stay = new Option<bool>("--stay") { Description = "Stay on the start screen: nothing starts a level (with --count, the start prompt's pulse)" };
        var (bot, seed) = (OptionRules.Bot(), OptionRules.Seed());
        var command = new Command("screenshot", "Open the game window, let a bot play for a while, and save a PNG of the frame at the window's size")
        {
            outFile, seconds, bot, seed, fixedStep, until, press, count, every, stay, common.Size,
        };
        command.Validators.Add(r =>
        {
            if (r.GetValue(stay) && (r.GetValue(until) is not null || r.GetValue(press) is { Length: > 0 }))
            {
                r.AddError("--stay waits on the start screen: it cannot be used with --until or --press");
            }
        });
        command.SetAction(r => Run(new ScreenshotOptions(
            r.GetValue(outFile)!, r.GetValue(seconds), r.GetValue(bot)!, r.GetValue(seed), r.GetValue(common.DataDir), r.GetValue(fixedStep), r.GetValue(until))
        {
            Size = common.SizeOf(r),
            Presses = r.GetValue(press) ?? [],
            Count = r.GetValue(count),
            Every = r.GetValue(every),
            StayOnStart = r.GetValue(stay),
        }, Console.Error));
        return command;
    }

    public static int Run(ScreenshotOptions options, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (OutputFolder.ProblemFor(options.OutFor(0)) is { } problem)
        {
            errors.WriteLine($"duogates: --out {options.Out}: cannot write there: {problem}");
            return ExitCodes.Failed;
        }

        var seed = options.Seed ?? Environment.TickCount;
        var input = new ScriptedInput();
        var opened = WindowGame.Open(new WindowRequest(options.DataDir, seed) { Input = input, Size = options.Size ?? WindowSize.Portrait }, errors);
        using var game = opened.Game;
        if (game is null)
        {
            return opened.ExitCode;
        }

        using var shots = new Shots(game, input, seed, options, errors);

        // Game time, not wall time: a slow software renderer still shows the moment asked for.
        var wanted = options.Seconds;
        for (var shot = 0; shot < options.Count; shot++)
        {
            if ((shots.RunUntil(wanted) ?? shots.Take(options.OutFor(shot))) is { } failed)
            {
                return failed;
            }

            wanted += options.Every;
        }

        return ExitCodes.Ok;
    }

    // --count and --every: a sequence of pictures a fixed step of game time apart.
    private static (Option<int> Count, Option<float> Every) Sequence()
    {
        var count = new Option<int>("--count") { Description = "Take this many pictures, --every seconds of game time apart, numbered in the file name (shot-01.png, ...)", DefaultValueFactory = _ => 1, CustomParser = r => OptionRules.WholeNumber(r) ?? 1 };
        count.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out int v) && v is < 1 or > 400)
            {
                r.AddError("--count must be between 1 and 400");
            }
        });
        var every = new Option<float>("--every") { Description = "Seconds of game time between the pictures of a --count sequence", DefaultValueFactory = _ => 0.25f, CustomParser = OptionRules.Seconds };
        every.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out float v) && !(v > 0 && v <= 60))
            {
                r.AddError("--every must be above 0 and at most 60");
            }
        });
        return (count, every);
    }

    /// The bot (or the presses) at the controls of the window, frame by frame, and the pictures taken.
    private sealed class Shots : IDisposable
    {
        private readonly WindowHost _host;
        private readonly World _world;
        private readonly ScreenshotOptions _options;
        private readonly TextWriter _errors;
        private readonly LevelDriver _driver;
        private readonly ButtonPresser? _presser;
        private LevelResult? _ended;
        private float _endedAt;

        public Shots(WindowGame game, ScriptedInput input, int seed, ScreenshotOptions options, TextWriter errors)
        {
            (_host, _world, _options, _errors) = (game.Host, game.World, options, errors);
            _driver = new LevelDriver(input, BotNames.Create(options.Bot, seed), r =>
            {
                _ended ??= r;
                _endedAt = _world.Time.TimeSinceStart;
            });
            _presser = options.Presses.Count > 0 ? new ButtonPresser(input, _world, options.Presses) : null;
        }

        /// Plays until the picture is due; null then, else the exit code (its reason told).
        public int? RunUntil(float wanted)
        {
            while (!_host.CloseRequested)
            {
                if (_options.Until is null)
                {
                    if (_world.Time.TimeSinceStart >= wanted)
                    {
                        break;
                    }
                }
                else if (_ended is not null)
                {
                    if (_ended.Won != (_options.Until == ScreenshotUntil.Won))
                    {
                        _errors.WriteLine($"duogates: the level was {(_ended.Won ? "won" : "lost")}, not {_options.Until}; try another --seed or --bot");
                        return ExitCodes.Failed;
                    }

                    if (_world.Time.TimeSinceStart - _endedAt >= wanted)
                    {
                        break;
                    }
                }
                else if (_driver.FramesInLevel > SimulateCommand.MaxFramesPerLevel)
                {
                    _errors.WriteLine($"duogates: the level did not end after {SimulateCommand.MaxFramesPerLevel} frames");
                    return ExitCodes.Failed;
                }

                Frame();
            }

            return null;
        }

        /// Saves the next frame drawn; null when it was written, else the exit code (its reason told).
        public int? Take(string path)
        {
            if (_presser?.Waiting is { } missing)
            {
                _errors.WriteLine($"duogates: no button named \"{missing}\" came on screen");
                return ExitCodes.Failed;
            }

            _host.RequestScreenshot(path);
            Frame();
            if (_host.ScreenshotSaved != true)
            {
                _errors.WriteLine($"duogates: the screenshot could not be written to {path}");
                return ExitCodes.Failed;
            }

            return null;
        }

        public void Dispose() => _driver.Dispose();

        private void Frame()
        {
            // The driver leaves the end of the level alone once it is on screen.
            var beforeFrame = _options.StayOnStart ? null : _presser is not null ? _presser.BeforeFrame : _options.Until is null || _ended is null ? _driver.BeforeFrame : (Action?)null;
            beforeFrame?.Invoke();
            if (_options.FixedStep)
            {
                _host.RunFrame(_world, SimulateCommand.FrameTime);
            }
            else
            {
                _host.RunFrame(_world);
            }
        }
    }
}
