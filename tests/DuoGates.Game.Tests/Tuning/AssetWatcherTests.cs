/*
 * Checks live reloading of the JSON assets through AssetWatcher, working on a temporary copy of
 * the shipped files. A test changes a file with Edit, calls Poll by hand to have the change
 * noticed, then reloads the scene with Restart, or lets Tick do it, and reads the static
 * configuration and MapKeeper to see which assets are in use. The watcher is made before the first
 * scene load, and the tests register no scene themselves. Error and Notice carry what the watcher
 * has to say about a failed or current state.
 */
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Events;
using DuoGates.Game.Scene;
using DuoGates.Game.UI;
using DuoGates.Tuning;

namespace DuoGates.Game.Tests.Tuning;

/// Assets edited while the game runs are used from the next level start; a broken edit is not.
public sealed class AssetWatcherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and no
    /// edit reaches the shipped assets or another test.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("duogates-watch-").FullName;
    /// <summary>
    /// The last write time given to an edited file. Edit moves it on by 2 s a call, so the first
    /// edit is stamped 2 s after the start and the second 4 s, and no two stamps are equal.
    /// </summary>
    private DateTime _written = DateTime.UtcNow;

    public AssetWatcherTests()
    {
        foreach (var file in Directory.GetFiles(GameScene.DefaultAssetDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(_assets, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already disposed the
    /// watcher and then the world.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// Loads from the folder, moves it aside and polls: the speed of 5.8 must survive a restart
    /// without the folder. Once the folder is back, an edit to 7.5 must clear the error and be
    /// taken as usual.
    /// </summary>
    [Fact]
    public void A_moved_assets_folder_keeps_the_assets_in_use_says_so_and_is_taken_again_when_back()
    {
        using var world = new World(WorldServices.ForTests());
        using var watcher = new AssetWatcher(world, _assets);
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
        var aside = _assets + "-moved";
        Directory.Move(_assets, aside);
        try
        {
            watcher.Poll();
            Assert.Contains("is gone", watcher.Error, StringComparison.Ordinal);
            var said = watcher.Error;
            watcher.Poll();
            // Compares references, not text: a second poll with the folder still gone must keep
            // the same message object instead of making an equal one.
            Assert.Same(said, watcher.Error);
            Restart(world);
            Assert.Equal(5.8f, GameController.Config.SpeedOfObstacles);
        }
        finally
        {
            // Done even when an assertion fails, because Dispose deletes the folder under its
            // first name and would throw if it were not there.
            Directory.Move(aside, _assets);
        }

        Edit("game-config.json", "\"speedOfObstacles\": 5.8", "\"speedOfObstacles\": 7.5");
        watcher.Poll();
        Assert.Null(watcher.Error);
        Restart(world);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
    }

    /// <summary>
    /// Follows one world through three rounds: a good edit of two files, a broken edit and its
    /// repair. The expected speed goes 5.8, 7.5, still 7.5 after the broken edit, then 9.
    /// </summary>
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
        // The message has to fit on one line.
        Assert.DoesNotContain('\n', watcher.Error);
        Assert.StartsWith("game-config.json: field 'speedOfObstacles'", watcher.Error, StringComparison.Ordinal);
        Restart(world);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
        // The refused file takes nothing else down with it: the map pool edit from the round
        // before stays in use.
        Assert.Equal(3, MapKeeper.Instance!.obstacleAmount);

        // Fixing the file clears the message and takes the fix.
        Edit("game-config.json", "\"speedOfObstacles\": \"fast\"", "\"speedOfObstacles\": 9.0");
        watcher.Poll();
        Assert.Null(watcher.Error);
        Restart(world);
        Assert.Equal(9f, GameController.Config.SpeedOfObstacles);
    }

    /// <summary>
    /// Here Tick, not Restart, brings the edit in, and it must hold back in two cases: while a
    /// panel is open over the start screen and while a level runs.
    /// </summary>
    [Fact]
    public void An_edit_made_on_the_start_screen_applies_to_the_level_started_from_it_once_no_panel_is_open()
    {
        using var world = new World(WorldServices.ForTests());
        using var watcher = new AssetWatcher(world, _assets);
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
        Assert.Equal($"Live tuning: watching {_assets}", watcher.Notice);

        // Settings open: the player is in a panel, which a fresh load would shut.
        UIController.Instance.OpenSettings();
        world.Step(1f / 60f);
        Edit("game-config.json", "\"speedOfObstacles\": 5.8", "\"speedOfObstacles\": 7.5");
        watcher.Poll();
        // Settings is still open, so this call must neither reload nor close the panel, though the
        // poll has already seen the edit.
        watcher.Tick();
        world.Step(1f / 60f);
        Assert.Equal(5.8f, GameController.Config.SpeedOfObstacles);
        Assert.Equal(ScreenNames.Settings, UIController.Instance.flow.Current?.Name);

        UIController.Instance.CloseSettings();
        // With the start screen on top again, the waiting edit is taken without the test loading
        // the scene.
        watcher.Tick();
        world.Step(1f / 60f);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
        Assert.Equal(ScreenNames.Start, UIController.Instance.flow.Current?.Name);

        // Once a level runs it keeps its tuning; the edit waits for the restart.
        UIController.Instance.StartGame();
        world.Step(1f / 60f);
        Edit("game-config.json", "\"speedOfObstacles\": 7.5", "\"speedOfObstacles\": 9.0");
        watcher.Poll();
        watcher.Tick();
        world.Step(1f / 60f);
        // A reload would have put the game back on the start screen, so this shows that the level
        // was left running as well as its tuning.
        Assert.True(GameController.Instance.gameStarted);
        Assert.Equal(7.5f, GameController.Config.SpeedOfObstacles);
    }

    /// <summary>
    /// The rows break a file in three ways: a value of the wrong type, a lost comma that makes the
    /// JSON invalid, and a missing field. No scene is loaded, as Poll alone must produce both the
    /// plain Notice and the more technical Error.
    /// </summary>
    [Theory]
    [InlineData("game-config.json", "\"speedOfObstacles\": 5.8", "\"speedOfObstacles\": \"fast\"",
        "In game-config.json, speedOfObstacles is \"fast\": expected a number.")]
    [InlineData("map-pools.json", "\"obstacleAmount\": 15,", "\"obstacleAmount\": 15",
        "map-pools.json cannot be used: not valid JSON near line 3, column 3: look for a missing or extra comma, quote or bracket.")]
    [InlineData("skins.json", "\"price\": 150,", "",
        "In skins.json, skins[0].price is missing.")]
    public void A_broken_edit_is_told_in_plain_words_with_file_field_and_problem(string file, string from, string to, string told)
    {
        using var world = new World(WorldServices.ForTests());
        using var watcher = new AssetWatcher(world, _assets);

        Edit(file, from, to);
        watcher.Poll();

        Assert.Equal(told + "; The game plays on with the assets it had.", watcher.Notice);
        Assert.StartsWith(file + ": field '", watcher.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three extra files differ in kind: a link with a .json ending whose target does not
    /// exist, a backup whose name does not end in .json, and a .json file that is not JSON. Reading
    /// any of them as an asset would fail, while the real edit beside them must still be taken.
    /// </summary>
    [Fact]
    public void An_editors_lock_and_backup_files_beside_the_assets_are_none_of_the_games()
    {
        using var world = new World(WorldServices.ForTests());
        using var watcher = new AssetWatcher(world, _assets);
        File.CreateSymbolicLink(Path.Combine(_assets, ".#map-pools.json"), "designer@host.4242:1700000000");
        File.WriteAllText(Path.Combine(_assets, "map-pools.json~"), "{ half a file");
        File.WriteAllText(Path.Combine(_assets, "notes.json"), "not json at all");

        Edit("map-pools.json", "\"obstacleAmount\": 15", "\"obstacleAmount\": 4");
        watcher.Poll();
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);

        Assert.Null(watcher.Error);
        Assert.Equal(4, MapKeeper.Instance!.obstacleAmount);
    }

    /// <summary>
    /// Loads the scene anew and runs one frame, which is how these tests stand in for a level
    /// restart.
    /// </summary>
    private static void Restart(World world)
    {
        world.LoadScene(GameScene.Index);
        world.Step(1f / 60f);
    }

    private void Edit(string name, string from, string to)
    {
        var path = Path.Combine(_assets, name);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is missing, so without this check a changed asset
        // file would leave the test running on an edit that never happened. When the text is
        // there, every occurrence is replaced.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        // An editor's saves are seconds apart; here they come faster than some file systems stamp them.
        _written = _written.AddSeconds(2);
        File.SetLastWriteTimeUtc(path, _written);
    }
}
