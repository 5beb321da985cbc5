/*
 * Plays stored replay files through the game and compares the level results that come out with the
 * results stored beside the input. The two comparing tests go through Play, which also collects
 * the gate kinds the characters hit. Recording runs only on request: Search tries seeds in turn,
 * Record plays a bot session for a seed, and Save writes the chosen replay into the source tree.
 * Play and Record both listen to a static event, so they take their handler off again before they
 * return.
 */
using System.Runtime.CompilerServices;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Level;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Game.Tests.Replays;

/// Levels recorded once that must keep their results: a won one, a lost one, and a run through every
/// kind of gate. A change that alters them on purpose records them again (see the README).
public sealed class RecordedReplayTests
{
    private const string RecordVariable = "DUOGATES_RECORD_REPLAYS";

    // Frame times of a window: mostly 60 Hz with jitter, some slow frames and a stall the world clamps.
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 58f, 1f / 144f, 1f / 30f, 0.0213f, 1f / 61f, 0.9f, 1f / 75f];

    /// <summary>
    /// Enum.GetValues gives ascending values, so a set put through Order() can be compared with
    /// this list item by item.
    /// </summary>
    private static readonly NormalObstacleType[] GateKinds =
        [.. Enum.GetValues<NormalObstacleType>().Where(k => k != NormalObstacleType.Nothing)];

    [Theory]
    [InlineData("won.replay", true)]
    [InlineData("lost.replay", false)]
    public void A_recorded_level_keeps_its_result(string name, bool won)
    {
        var (replay, results, _) = Play(name);

        // The stored outcome is checked first, so a lost level saved under the won name fails here
        // even if it replays exactly.
        Assert.Equal(won, Assert.Single(replay.Results).Won);
        Assert.Equal(replay.Results, results);
    }

    [Fact]
    public void A_recorded_run_through_every_kind_of_gate_keeps_its_results()
    {
        var (replay, results, kinds) = Play("gates.replay");

        Assert.Equal(GateKinds, kinds.Order());
        Assert.Equal(replay.Results, results);
    }

    /// Records the three replays again into the source tree: DUOGATES_RECORD_REPLAYS=1 dotnet test --filter Record_the_replays_again
    [Fact]
    public void Record_the_replays_again()
    {
        if (Environment.GetEnvironmentVariable(RecordVariable) != "1")
        {
            return;
        }

        // Play reads from the build output, not from this folder, so newly saved files count only
        // once they have been copied there.
        var folder = SourceFolder();
        Save(folder, "won.replay", Search(BotNames.Balanced, (results, _) => results.Count == 1 && results[0].Won));
        Save(folder, "lost.replay", Search(BotNames.Random, (results, _) => results.Count == 1 && !results[0].Won));
        // A session stops once the gate kinds are complete or after six levels, but is kept only
        // if they are complete; one with six results and a kind missing is dropped for the next
        // seed.
        Save(folder, "gates.replay", Search(BotNames.Balanced, (results, kinds) => kinds.Count == GateKinds.Length || results.Count == 6, keep: (_, kinds) => kinds.Count == GateKinds.Length));
    }

    private static (Replay Replay, List<LevelResult> Results, HashSet<NormalObstacleType> Kinds) Play(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Replays", "Recorded", name);
        var replay = ReplayFile.Load(path);
        var kinds = new HashSet<NormalObstacleType>();
        void OnGate(NormalObstacleObject gate, CharController character) => kinds.Add(gate.Type);
        GameActions.NormalObstacleColl += OnGate;
        try
        {
            using var player = ReplayPlayer.Open(replay, name, GameAssets.Load(GameSession.AssetDirectory));
            return (replay, player.PlayToEnd(), kinds);
        }
        finally
        {
            GameActions.NormalObstacleColl -= OnGate;
        }
    }

    /// The first seed whose session, played level by level until <paramref name="done"/>, is one to <paramref name="keep"/>.
    private static Replay Search(string bot, Func<List<LevelResult>, HashSet<NormalObstacleType>, bool> done, Func<List<LevelResult>, HashSet<NormalObstacleType>, bool>? keep = null)
    {
        keep ??= done;
        for (var seed = 1; seed <= 200; seed++)
        {
            var (replay, kinds) = Record(bot, seed, done);
            if (keep(replay.Results, kinds))
            {
                return replay;
            }
        }

        throw new InvalidOperationException($"no seed up to 200 gives such a session with the {bot} bot");
    }

    private static (Replay Replay, HashSet<NormalObstacleType> Kinds) Record(string bot, int seed, Func<List<LevelResult>, HashSet<NormalObstacleType>, bool> done)
    {
        // A new data folder for each seed keeps progress saved by one session out of the next.
        // Disposal runs in reverse order, so the folder goes last, after the world and services.
        using var data = new TempFolder();
        using var desktop = DesktopServices.Create(data.Path, seed);
        var input = new ScriptedInput();
        using var world = new World(desktop.Services, input);
        var scene = new GameScene(GameSession.AssetDirectory);
        world.RegisterScene(GameScene.Index, scene);
        world.LoadScene(GameScene.Index);
        using var recorder = new ReplayRecorder(world, seed, scene.Assets, onePerLevel: false);
        var results = new List<LevelResult>();
        using var driver = new LevelDriver(input, BotNames.Create(bot, seed), results.Add);
        var kinds = new HashSet<NormalObstacleType>();
        void OnGate(NormalObstacleObject gate, CharController character) => kinds.Add(gate.Type);
        GameActions.NormalObstacleColl += OnGate;
        try
        {
            // Asked after each level, so a session always ends on a result.
            var asked = 0;
            // The limit ends a session that never satisfies done; Search then judges what was
            // recorded by keep.
            for (var frame = 0; frame < 200_000; frame++)
            {
                driver.BeforeFrame();
                // When the first result arrives asked is 0, so done is consulted; if it says no,
                // asked becomes 1 and done waits for the second. Leaving before BeforeStep adds no
                // further frame to the replay.
                if (results.Count > asked && done(results, kinds))
                {
                    break;
                }

                asked = results.Count;
                recorder.BeforeStep();
                // The eight times repeat, so the 0.9 s stall comes at frames 6, 14, 22 and so on.
                world.Step(FrameTimes[frame % FrameTimes.Length]);
                recorder.AfterStep();
            }
        }
        finally
        {
            GameActions.NormalObstacleColl -= OnGate;
        }

        return (recorder.Current!, kinds);
    }

    private static void Save(string folder, string name, Replay replay) => ReplayFile.Save(replay, Path.Combine(folder, name));

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so the folder
    /// is the one the tests were built from.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Recorded");
}
