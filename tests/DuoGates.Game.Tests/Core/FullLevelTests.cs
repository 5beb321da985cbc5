/*
 * Plays complete levels headlessly, from the start screen through the win and into the next level,
 * with a scripted player at the controls. The store is seeded first, the run is stepped frame by
 * frame until the finish or a failure, and the win event is then awaited before the saved totals
 * are read. The test ends by restarting through the UI and comparing listener counts, because the
 * events on GameActions are static and outlive a scene.
 */
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;
using DuoGates.Testing;

namespace DuoGates.Game.Tests.Core;

public class FullLevelTests
{
    // Seeds whose maps the scripted player gets through with the shipped pools (seeds 1 and 4 now draw maps it loses).
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_whole_level_is_played_from_the_start_to_the_win_and_the_store_advances(int seed)
    {
        var store = new RecordingStore();
        store.SetInt("Money", 100);
        store.SetInt("Score", 50);
        store.SetInt("total_level", 4);
        store.SetInt("Level", 4);
        using var game = new GameWorld(seed, store: store);
        using var tape = new EventTape(game.World);
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        Assert.True(game.Game.gameStarted);

        var player = new ScriptedPlayer(game);
        var frames = 0;
        // The cap of 5400 frames keeps a stuck level from hanging the test; such a run then fails
        // the time range below.
        while (!game.Game.GameFinishAnimationStartedFlag && !game.Game.gameFailed && frames++ < 60 * 90)
        {
            player.PlayFrame();
        }

        player.LetGo();
        Assert.False(game.Game.gameFailed);
        var runSeconds = game.World.Time.TimeSinceStart;
        Assert.InRange(runSeconds, 20f, 45f);

        Assert.True(game.RunUntil(() => tape.Names.Contains("GameEndedWithWinning"), 60 * 60));
        // Skip(4) passes over the four seeding writes above, so the list holds what the level
        // itself wrote, in that order and once per key.
        Assert.Equal(["Score", "Money", "total_level", "Level"], store.Writes.Skip(4).Where(k => k is "Score" or "Money" or "total_level" or "Level"));
        var reward = store.GetInt("Money") - 100;
        Assert.True(reward > 0, $"reward {reward} for {game.Game._gameTotalPoints} points");
        // One reward goes to both totals: with a reward of 30, Money goes from 100 to 130 and
        // Score from 50 to 80.
        Assert.Equal(50 + reward, store.GetInt("Score"));
        Assert.Equal(5, store.GetInt("total_level"));
        Assert.Equal(5, store.GetInt("Level"));
        Assert.True(game.Game._gameTotalPoints > 0);

        // Continue: the scene loads afresh, and no listener piles up, the process-wide log lines included.
        string[] events = ["GameFailed", "BossRunningStarted", "GameFinishAnimationStarted", "GameEndedWithWinning", "GameStarted"];
        // Counted while the first scene is still alive, so a listener left behind by the old scene
        // would show up as a higher count after the restart.
        var before = events.Select(e => EventListeners.Count(typeof(GameActions), e)).ToList();
        var finished = game.Game;
        DuoGates.Game.UI.UIController.Instance.Restart();
        game.Step(2);
        Assert.NotSame(finished, game.Game);
        Assert.False(game.Game.gameStarted);
        Assert.Equal(before, events.Select(e => EventListeners.Count(typeof(GameActions), e)));
    }
}
