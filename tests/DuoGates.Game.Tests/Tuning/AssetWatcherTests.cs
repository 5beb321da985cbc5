using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Scene;
using DuoGates.Tuning;

namespace DuoGates.Game.Tests.Tuning;

/// Assets edited while the game runs are used from the next level start; a broken edit is not.
public sealed class AssetWatcherTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("duogates-watch-").FullName;
    private DateTime _written = DateTime.UtcNow;

    public AssetWatcherTests()
    {
        foreach (var file in Directory.GetFiles(GameScene.DefaultAssetDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(_assets, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void An_edit_applies_from_the_next_level_start_and_a_broken_one_keeps_the_assets_in_use_and_says_why()
    {
        using var world = new World(WorldServices.ForTests());
        using var watcher = new AssetWatcher(world, _assets);
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
        Assert.Equal(5.8f, GameController.Config.SpeedOfObstacles);
        Assert.Equal(15, MapKeeper.Instance!.obstacleAmount);

        Edit("game-config.json", "\"speedOfObstacles\": 5.8", "\"speedOfObstacles\": 7.5");
        Edit("map-pools.json", "\"obstacleAmount\": 15", "\"obstacleAmount\": 3");
        watcher.Poll();
        world.Step(1f / 60f);
        Assert.Null(watcher.Error);
        Assert.Equal(5.8f, GameController.Config.SpeedOfObstacles); // the level in play keeps its tuning

        Restart(world);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
        Assert.Equal(3, MapKeeper.Instance!.obstacleAmount);

        Edit("game-config.json", "\"speedOfObstacles\": 7.5", "\"speedOfObstacles\": \"fast\"");
        watcher.Poll();
        Assert.NotNull(watcher.Error);
        Assert.DoesNotContain('\n', watcher.Error);
        Assert.StartsWith("game-config.json: field 'speedOfObstacles'", watcher.Error, StringComparison.Ordinal);
        Restart(world);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
        Assert.Equal(3, MapKeeper.Instance!.obstacleAmount);

        // Fixing the file clears the message and takes the fix.
        Edit("game-config.json", "\"speedOfObstacles\": \"fast\"", "\"speedOfObstacles\": 9.0");
        watcher.Poll();
        Assert.Null(watcher.Error);
        Restart(world);
        Assert.Equal(9f, GameController.Config.SpeedOfObstacles);
    }

    private static void Restart(World world)
    {
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
    }

    private void Edit(string name, string from, string to)
    {
        var path = Path.Combine(_assets, name);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        // An editor's saves are seconds apart; here they come faster than some file systems stamp them.
        _written = _written.AddSeconds(2);
        File.SetLastWriteTimeUtc(path, _written);
    }
}
