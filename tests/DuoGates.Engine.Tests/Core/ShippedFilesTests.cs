using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class ShippedFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("duogates-shipped-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    // A folder package (Linux, Windows, a build): Assets beside the program.
    [InlineData("game", "game/Assets", "game/Assets")]
    // The macOS app: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("DuoGates.app/Contents/MacOS", "DuoGates.app/Contents/Resources/Assets", "DuoGates.app/Contents/Resources/Assets")]
    // Neither there: the folder beside the program, so the error names where they were looked for.
    [InlineData("empty", null, "empty/Assets")]
    public void Assets_are_found_beside_the_program_or_in_the_app(string program, string? assets, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, program));
        if (assets is not null)
        {
            Directory.CreateDirectory(Path.Combine(_root, assets));
        }

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), Path.GetFullPath(ShippedFiles.AssetFolderOf(Path.Combine(_root, program))));
    }
}
