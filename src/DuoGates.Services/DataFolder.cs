namespace DuoGates.Services;

/// <summary>
/// Where the game keeps its settings, log and analytics: an explicit folder (--data-dir), else
/// DUOGATES_DATA_DIR, else the platform's own place for application data: $XDG_DATA_HOME/duogates or
/// ~/.local/share/duogates on Linux, %LOCALAPPDATA%\DuoGates on Windows,
/// ~/Library/Application Support/DuoGates on macOS.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "DUOGATES_DATA_DIR";

    /// <summary>
    /// Picks the folder and creates it when it can. A folder that cannot be created is still returned:
    /// the services that write there fall back and say so, the game plays on.
    /// </summary>
    public static string Resolve(string? explicitFolder) => Resolve(explicitFolder, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? explicitFolder, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var folder = Locate(explicitFolder, environment, CurrentPlatform);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return folder;
    }

    /// <summary>The platform this process runs on.</summary>
    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Unix;

    /// <summary>The folder the rules pick for <paramref name="platform"/>, as a full path; creates nothing.</summary>
    public static string Locate(string? explicitFolder, Func<string, string?> environment, DesktopPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(explicitFolder);
        }

        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return Path.GetFullPath(fromVariable);
        }

        return platform switch
        {
            DesktopPlatform.Windows => Path.Combine(Rooted(environment("LOCALAPPDATA"))
                ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "DuoGates"),
            DesktopPlatform.MacOS => Path.Combine(Home(environment), "Library", "Application Support", "DuoGates"),
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            _ => Path.Combine(Rooted(environment("XDG_DATA_HOME")) ?? Path.Combine(Home(environment), ".local", "share"), "duogates"),
        };
    }

    private static string? Rooted(string? folder) =>
        !string.IsNullOrWhiteSpace(folder) && Path.IsPathRooted(folder) ? Path.GetFullPath(folder) : null;

    private static string Home(Func<string, string?> environment) =>
        Rooted(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
