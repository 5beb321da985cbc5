/*
 * Plays one level with a gamepad alone: the press action starts it, the stick steers it and the
 * press action moves on from the win. ScriptedPlayer runs in stick mode until the finish or a
 * failure, and the test then waits for the store to advance and for the Continue button to accept
 * input. Only then is it pressed, after which a new controller and the next level's label show
 * that the scene was loaded again.
 */
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Core;

public sealed class GamepadLevelTests
{
    [Fact]
    public void A_pad_starts_a_level_with_A_plays_it_with_the_stick_and_continues_with_A()
    {
        using var game = new GameWorld(seed: 2);
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.Input.PressActions(InputActions.Press);
        game.Step();
        Assert.True(game.Game.gameStarted);

        var player = new ScriptedPlayer(game, stick: true);
        var frames = 0;
        var fingerFrames = 0;
        while (!game.Game.GameFinishAnimationStartedFlag && !game.Game.gameFailed && frames++ < 60 * 90)
        {
            player.PlayFrame();
            // Counts the frames in which the stick shows up as a held finger, which proves that
            // the steering went through the same drag input as touch.
            fingerFrames += game.World.Input.FingerHeld ? 1 : 0;
        }

        player.LetGo();
        Assert.False(game.Game.gameFailed);
        Assert.True(fingerFrames > 60, $"the stick dragged for {fingerFrames} frames only");
        // Reaching the finish does not advance the store yet; that comes later in the end
        // sequence, so the wait below has a real change to see.
        Assert.True(game.Store.GetInt("total_level") == 0);
        Assert.True(game.RunUntil(() => game.Store.GetInt("total_level") == 1, 60 * 60));

        // The continue control is the default once it shows: A goes on to the next level.
        var finished = game.Game;
        Assert.True(game.RunUntil(() => game.World.Find("Continue").GetComponent<Engine.UI.UIButton>()!.Interactable, 60 * 10));
        game.Input.PressActions(InputActions.Press);
        game.Step(2);
        Assert.NotSame(finished, game.Game);
        // The label is one above the number of levels won: total_level is 1, so it reads "Level
        // 2".
        Assert.Equal("Level 2", LevelLabelAfterStart(game));
    }

    private static string LevelLabelAfterStart(GameWorld game)
    {
        game.Input.PressActions(InputActions.Press);
        game.Step();
        return game.World.Label("Level Label");
    }
}
