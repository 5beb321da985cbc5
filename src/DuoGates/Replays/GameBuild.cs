using System.Security.Cryptography;
using System.Text;

namespace DuoGates.Replays;

/// What a replay must be played with to come out the same: this build of the game and these assets.
public static class GameBuild
{
    public static string Version => GameVersion.Text;

    /// A short hash over the JSON assets of a folder, names and bytes, in name order.
    public static string AssetsHash(string assetDirectory)
    {
        var files = Directory.GetFiles(assetDirectory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
