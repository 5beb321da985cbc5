namespace DuoGates.Engine;

/// <summary>
/// Where the files that travel with the program are: the Assets folder beside it, or, in the macOS app
/// (the program in DuoGates.app/Contents/MacOS), the one in the app's Contents/Resources.
/// </summary>
public static class ShippedFiles
{
    /// <summary>The Assets folder of this program.</summary>
    public static string AssetFolder { get; } = AssetFolderOf(AppContext.BaseDirectory);

    /// <summary>The font the game draws its text in.</summary>
    public static string FontPath => Path.Combine(AssetFolder, "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The Assets folder of a program in <paramref name="programFolder"/>: beside it where there is one, else the app's resources.</summary>
    public static string AssetFolderOf(string programFolder)
    {
        var beside = Path.Combine(programFolder, "Assets");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        var inApp = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "Assets"));
        return Directory.Exists(inApp) ? inApp : beside;
    }

    /// <summary>The whole of a file that travels with the program, or null where it is missing or cannot be read.</summary>
    public static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
