using System.CommandLine;

namespace DuoGates.Commands;

/// The options of the root that every command takes (where the data and the assets are, how much to
/// log) and the window's size, which only the commands that open a window take.
public sealed class CommonOptions
{
    public CommonOptions()
    {
        OptionRules.NamesSomething(DataDir, "a folder");
        OptionRules.NamesSomething(AssetsDir, "a folder");
        Size.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out string? v) && !WindowSize.TryParse(v, out _))
            {
                r.AddError($"--size must be WIDTHxHEIGHT, each 1 to {WindowSize.Largest}, e.g. 1920x1080");
            }
        });
    }

    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder for the settings store, log and analytics (default: $DUOGATES_DATA_DIR, else the platform's folder for application data)",
        Recursive = true,
    };

    public Option<string?> AssetsDir { get; } = new("--assets-dir")
    {
        Description = "Folder of the JSON assets to play with (default: the Assets folder next to the program)",
        Recursive = true,
    };

    public Option<string?> Size { get; } = new("--size")
    {
        Description = $"Open the window at WIDTHxHEIGHT (1 to {WindowSize.Largest} each) instead of the portrait default",
    };

    public Option<bool> Verbose { get; } = new("--verbose") { Description = "Also log what a normal run leaves out (every haptic pulse)", Recursive = true };

    /// The window size asked for, or null for the command's default.
    public WindowSize? SizeOf(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return WindowSize.TryParse(result.GetValue(Size), out var size) ? size : null;
    }

    public void AddTo(Command root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Options.Add(DataDir);
        root.Options.Add(AssetsDir);
        root.Options.Add(Verbose);

        // A bare `duogates --size WxH` plays.
        root.Options.Add(Size);
    }
}
