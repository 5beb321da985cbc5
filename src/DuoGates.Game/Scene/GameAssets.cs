using DuoGates.Game.Core;
using DuoGates.Game.Level;
using DuoGates.Game.Progress;
using DuoGates.Game.Promo;

namespace DuoGates.Game.Scene;

/// Every configuration asset of the game, checked together before anything is played or stored.
public static class GameAssets
{
    /// Loads each asset once; the first bad one throws an AssetException naming file, field and value.
    public static void ValidateAll(string assetDirectory)
    {
        GameConfigAsset.Load(Path.Combine(assetDirectory, GameConfigAsset.FileName));
        MapPoolsAsset.Load(Path.Combine(assetDirectory, MapPoolsAsset.FileName));
        SkinsAsset.Load(Path.Combine(assetDirectory, SkinsAsset.FileName));
        PromoAsset.Load(Path.Combine(assetDirectory, PromoAsset.FileName));
    }
}
