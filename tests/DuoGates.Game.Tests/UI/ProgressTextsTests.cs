/*
 * Checks the progress shown to the player, from the bare text function up to the real screens.
 * NextSkinLabel.Text is tried on a fixed price list, then the start screen's label on a stored
 * score, and last the FAILED screen's bar against the progress read during the run.
 */
using System.Numerics;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.UI;

/// What the start and FAILED screens tell of the player's progress: the way to the next skin, how far a lost run got.
public class ProgressTextsTests
{
    /// <summary>
    /// Takes the first price the score does not exceed: 240 is past 150, so 400 is next. At 2600 no
    /// price is left and the plain score is shown.
    /// </summary>
    [Theory]
    [InlineData(240, "NEXT SKIN 240 / 400")]
    [InlineData(0, "NEXT SKIN 0 / 150")]
    [InlineData(150, "NEXT SKIN 150 / 150")] // a skin is earned only above its price
    [InlineData(151, "NEXT SKIN 151 / 400")]
    [InlineData(2600, "SCORE 2600")]
    public void The_next_skin_reads_the_score_against_the_first_price_not_yet_earned(int score, string expected) =>
        Assert.Equal(expected, NextSkinLabel.Text(score, [150, 400, 800, 1400, 2200]));

    [Fact]
    public void The_start_screen_shows_the_way_to_the_next_skin_from_the_stored_score()
    {
        var store = new RecordingStore();
        store.SetInt(StoreKeys.Score, 240);
        using var game = new GameWorld(store: store);
        var label = game.World.Find("Next Skin Label").GetComponent<UIText>()!;
        Assert.Equal("NEXT SKIN 240 / 400", label.Text);
        Assert.True(label.Node.ActiveInHierarchy);

        // It goes with the start screen's other controls.
        game.StartLevel();
        Assert.False(label.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_failed_screen_shows_how_far_the_run_got()
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(2f, 2f) });
        game.StartLevel();
        game.ClearGates();
        game.StepSeconds(6f);
        var got = game.World.Find("Run Progress").GetComponent<RunProgress>()!.Progress;
        // Rules out an empty or full bar, which could match by accident.
        Assert.InRange(got, 0.05f, 0.95f);
        game.GateOn(Side.Left, NormalObstacleType.Destroyer, 0);
        game.GateOn(Side.Right, NormalObstacleType.Destroyer, 0);
        Assert.True(game.RunUntil(() => game.World.Find("Death Screen").ActiveSelf));

        var fill = game.World.Find("Reached Fill").GetComponent<UIImage>()!;
        Assert.True(fill.Node.ActiveInHierarchy);
        // Compared to two decimals, since the run moves on a little between the reading and the
        // failure.
        Assert.Equal(got, fill.FillAmount, 2);
        Assert.True(game.Game.gameFailed);
    }
}
