namespace DuoGates.Services;

/// <summary>
/// Where the game keeps its settings, log and analytics: an explicit folder (--data-dir), else
/// DUOGATES_DATA_DIR, else $XDG_DATA_HOME/duogates, else ~/.local/share/duogates.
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
        var folder = Locate(explicitFolder, environment);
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

    /// <summary>The folder the rules pick, as a full path; creates nothing.</summary>
    public static string Locate(string? explicitFolder, Func<string, string?> environment)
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

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(Path.GetFullPath(dataHome), "duogates");
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(Path.GetFullPath(home), ".local", "share", "duogates");
    }
}
