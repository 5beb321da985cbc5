using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Progress;
using DuoGates.Game.Promo;

namespace DuoGates.Game.Scene;

/// Every configuration asset of the game, read and checked once per start and carried in the scene
/// context: each level's build takes them from here, not from the files.
public sealed record GameAssets(string Directory, GameConfig Config, MapPools Pools, IReadOnlyList<SkinDefinition> Skins, PromoAsset Promo)
{
    /// The files play reads, and nothing else of the folder.
    public static readonly string[] FileNames = [GameConfigAsset.FileName, MapPoolsAsset.FileName, SkinsAsset.FileName, PromoAsset.FileName];

    /// Reads each file once, in this order; the first bad one throws an AssetException naming file, field
    /// and value.
    public static GameAssets Load(string directory) => new(
        directory,
        GameConfigAsset.Load(Path.Combine(directory, GameConfigAsset.FileName)),
        MapPoolsAsset.Load(Path.Combine(directory, MapPoolsAsset.FileName)),
        SkinsAsset.Load(Path.Combine(directory, SkinsAsset.FileName)),
        PromoAsset.Load(Path.Combine(directory, PromoAsset.FileName)));
}
