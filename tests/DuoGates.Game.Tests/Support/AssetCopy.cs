using DuoGates.Game.Scene;

namespace DuoGates.Game.Tests.Support;

/// The shipped assets copied to a folder of their own, for a test that changes one of them.
internal sealed class AssetCopy : IDisposable
{
    private readonly TempFolder _folder = new("duogates-assets-");

    public AssetCopy()
    {
        foreach (var file in Directory.GetFiles(GameScene.DefaultAssetDirectory))
        {
            File.Copy(file, _folder.File(System.IO.Path.GetFileName(file)));
        }
    }

    public string Path => _folder.Path;

    public void Write(string fileName, string json) => File.WriteAllText(_folder.File(fileName), json);

    public void Dispose() => _folder.Dispose();
}
