namespace DuoGates.Services.Tests;

/// Where progress lives when nothing says otherwise: the place of the system the game runs on, from its
/// environment alone. Another system's place would be a new, empty folder: progress gone at the next start.
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<DesktopPlatform, string> Systems => new()
    {
        { DesktopPlatform.Unix, "xdg/duogates" },
        { DesktopPlatform.Windows, "local/DuoGates" },
        { DesktopPlatform.MacOS, "home/Library/Application Support/DuoGates" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_default_folder_is_the_place_of_the_system_it_runs_on(DesktopPlatform system, string expected)
    {
        var runsOn = OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Unix;
        if (system != runsOn)
        {
            return;
        }

        var environment = new Dictionary<string, string>
        {
            ["HOME"] = _folder.File("home"),
            ["XDG_DATA_HOME"] = _folder.File("xdg"),
            ["LOCALAPPDATA"] = _folder.File("local"),
        };

        var folder = DataFolder.Resolve(null, name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(_folder.File(expected)), folder);
        Assert.True(Directory.Exists(folder));
    }
}
