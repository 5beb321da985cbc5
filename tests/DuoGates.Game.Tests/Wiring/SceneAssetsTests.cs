using DuoGates.Game.Level;
using DuoGates.Game.Progress;
using DuoGates.Game.Promo;
using DuoGates.Game.Scene;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Wiring;

/// The assets are read once, at the start: every later level is built from that record, so a file
/// changed or gone while the game runs does not reach the next level (only `--watch-assets` takes edits).
public sealed class SceneAssetsTests
{
    [Fact]
    public void A_new_level_is_built_from_the_assets_read_at_the_start()
    {
        using var assets = new AssetCopy();
        using var g = new GameWorld(assetDirectory: assets.Path);
        var first = SkinSystem.Instance;
        var skins = first.KeysOfSkins.ToList();

        assets.Write(SkinsAsset.FileName, "{ not json");
        File.Delete(Path.Combine(assets.Path, MapPoolsAsset.FileName));
        File.Delete(Path.Combine(assets.Path, PromoAsset.FileName));
        g.World.LoadScene(GameScene.Index);
        g.Step();

        Assert.NotSame(first, SkinSystem.Instance);
        Assert.Equal(skins, SkinSystem.Instance.KeysOfSkins);
        Assert.NotEmpty(ObstacleController.Instance!.ObstacleObjects);
    }
}
