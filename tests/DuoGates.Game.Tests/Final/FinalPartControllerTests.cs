/*
 * Checks how the final stretch lays out its platforms, refuses a track that does not run along X,
 * and scrolls with the level. The layout and refusal tests use Stretch to build a second
 * controller with round-numbered markers, then call InstantiateFinalPart themselves, so every
 * place can be worked out by hand. The other tests read the scene's own controller through
 * FinalPartController.Instance, which is already laid out when the world is ready. ExpectedParent
 * gives the place where the whole row must end up.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Final;

public sealed class FinalPartControllerTests
{
    /// A second final stretch in the real scene: parent and start at the origin, markers 3 apart,
    /// the scene's platform template. Its node starts inactive so the fields are set before its creation hook.
    private static FinalPartController Stretch(GameWorld game, int platforms, float step = 0.5f)
    {
        var template = FinalPartController.Instance!.platformObj;
        var holder = game.World.CreateNode("test stretch");
        holder.SetActive(false);
        var stretch = holder.AddComponent<FinalPartController>();
        var parent = game.World.CreateNode("test platforms", holder);
        stretch.finalPlatformParent = parent;
        stretch.finalPlatformStart = game.World.CreateNode("start", parent);
        stretch.distanceElement1 = game.World.CreateNode("d1", parent);
        stretch.distanceElement2 = game.World.CreateNode("d2", parent);
        // The markers are 3 apart along Y while the row is laid along X: only the distance between
        // them sets the spacing.
        stretch.distanceElement2.Position = new Vector3(0, 3, 0);
        stretch.lastWall = game.World.CreateNode("wall", parent);
        // With platforms the wall is moved to the end of the row, so a wall still at -1 shows that
        // it was left alone.
        stretch.lastWall.Position = new Vector3(-1, 0, 0);
        stretch.finishLine = game.World.CreateNode("finish", parent);
        stretch.platformObj = template;
        stretch.amountOfPlatform = platforms;
        stretch.diffBetweenMultiplier = step;
        holder.SetActive(true);
        return stretch;
    }

    /// <summary>
    /// The row starts a configured distance past the last gate along X, and takes its height and
    /// depth from the middle of the track.
    /// </summary>
    private static Vector3 ExpectedParent(GameWorld game) => new(
        ObstacleController.Instance!.LastObstaclePos.X + GameController.Config.DistanceBetweenFinalAndLastObstacle,
        game.Game.MiddleSideVec.Y,
        game.Game.MiddleSideVec.Z);

    [Fact]
    public void Four_platforms_get_rising_labels_hues_rackets_and_places_even_under_a_comma_culture()
    {
        using var game = new GameWorld();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma in this culture would turn "1.5X" into "1,5X", so the labels must be
            // written without regard to it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var stretch = Stretch(game, 4);
            stretch.InstantiateFinalPart();

            string[] labels = ["1.0X", "1.5X", "2.0X", "2.5X"];
            // The hue goes round the colour wheel by i / 4 of a turn: red at 0, then 90, 180 and
            // 270 degrees.
            Color[] hues = [new(1, 0, 0, 1), new(0.5f, 1, 0, 1), new(0, 1, 1, 1), new(0.5f, 0, 1, 1)];
            var templateRacket = FinalPartController.Instance!.platformObj.GetComponent<FinalPlatform>()!.racket.LocalScale;
            Assert.Equal(4, stretch.finalPlatforms.Count);
            for (var i = 0; i < 4; i++)
            {
                var platform = stretch.finalPlatforms[i];
                Assert.Equal(1f + (0.5f * i), platform.multiplier, 5);
                var texts = platform.Node.GetComponentsInChildren<TextLabel3D>();
                Assert.NotEmpty(texts);
                Assert.All(texts, t => Assert.Equal(labels[i], t.Text));
                AssertColor(hues[i], platform.colorfulItemColor);
                Assert.All(platform.colorfulItems, r => AssertColor(hues[i], r.EffectiveColor));
                // The rackets grow by the same share i / 4: 1, 1.25, 1.5 and 1.75 times the
                // template's.
                Assert.Equal(templateRacket * (1f + (i / 4f)), platform.racket.LocalScale);
                // The position must be the child of this clone's own racket, not one still
                // pointing into the template.
                Assert.Same(platform.racket.GetChild(0), platform.pos);
                // Places 3, 6, 9 and 12. They are local because the row's parent is itself moved
                // to its place on the track.
                Assert.Equal(3f * (i + 1), platform.Node.LocalPosition.X, 4);
                Assert.Same(stretch.finalPlatformParent, platform.Node.Parent);
                Assert.False(platform.gotHit);
            }

            // The wall shares the last platform's place, 3 times 4.
            Assert.Equal(12f, stretch.lastWall.LocalPosition.X, 4);
            AssertClose(ExpectedParent(game), stretch.finalPlatformParent.Position);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void No_platforms_leave_the_wall_alone_and_still_place_the_row()
    {
        using var game = new GameWorld();
        var stretch = Stretch(game, 0);
        stretch.InstantiateFinalPart();

        Assert.Empty(stretch.finalPlatforms);
        // The parent has moved, so only the local position can show that the wall was not touched.
        Assert.Equal(-1f, stretch.lastWall.LocalPosition.X, 4);
        AssertClose(ExpectedParent(game), stretch.finalPlatformParent.Position);
    }

    [Fact]
    public void A_track_not_along_x_is_refused()
    {
        using var game = new GameWorld();
        var stretch = Stretch(game, 2);
        try
        {
            // Changed only after Stretch has built its nodes, so that the refusal comes from
            // InstantiateFinalPart.
            game.Game.alongAxis = Axis.Z;
            var parent = stretch.finalPlatformParent;
            // Taken before the call; new children are added at the end, so this is also the index
            // of the one clone.
            var markers = parent.ChildCount;
            var parentAt = parent.Position;
            var wallAt = stretch.lastWall.Position;

            Assert.Throws<ArgumentOutOfRangeException>(stretch.InstantiateFinalPart);

            // The refusal comes after the first clone and before it is placed: one unplaced clone, no more.
            Assert.Empty(stretch.finalPlatforms);
            Assert.Equal(markers + 1, parent.ChildCount);
            var clone = parent.GetChild(markers);
            Assert.NotNull(clone.GetComponent<FinalPlatform>());
            Assert.Equal(1f, clone.GetComponent<FinalPlatform>()!.multiplier);
            Assert.Equal(parentAt, parent.Position);
            Assert.Equal(wallAt, stretch.lastWall.Position);
        }
        finally
        {
            game.Game.alongAxis = Axis.X;
        }
    }

    [Fact]
    public void The_row_scrolls_with_the_level_and_stops_for_good_on_a_failure()
    {
        using var game = new GameWorld();
        var row = FinalPartController.Instance!.finalPlatformParent;
        var start = row.Position;
        game.Step(5);
        // Steps before the level starts must not move the row.
        Assert.Equal(start, row.Position);

        game.StartLevel();
        var before = row.Position.X;
        game.Step();
        // One step carries the row towards negative X by its speed times the frame's time, which
        // brings the platforms to the runners.
        Assert.Equal(-game.Game.SpeedOfFinalPart * game.World.Time.DeltaTime, row.Position.X - before, 4);

        game.Game.gameFailed = true;
        // Read afresh, since the step above moved the row.
        before = row.Position.X;
        game.Step(5);
        Assert.Equal(before, row.Position.X);
    }

    [Fact]
    public void The_scene_lays_out_eight_platforms_beyond_the_gates_and_the_lanes_need_no_shift()
    {
        using var game = new GameWorld();
        var final = FinalPartController.Instance!;
        Assert.Equal(8, final.finalPlatforms.Count);
        // The eighth platform has index 7: 1 + 0.5 * 7 = 4.5.
        Assert.Equal("4.5X", final.finalPlatforms[7].Node.GetComponentInChildren<TextLabel3D>()!.Text);
        Assert.NotNull(ObstacleController.Instance!.LastObstacleTransform);
        Assert.True(final.finalPlatforms[0].Node.Position.X > ObstacleController.Instance.LastObstaclePos.X);
        Assert.Equal(game.Game.pathLastPoint.Position.X, game.Game.finalPartStartPoint.Position.X);
        Assert.Equal(game.Game.LeftSideVec, game.Game.leftSide.Position);
        // Building the scene must not have logged an error on the way.
        Assert.Equal(0, game.World.ErrorCount);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Each channel is compared with a small tolerance, since turning a hue into a colour can
        // leave rounding errors.
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f
            && MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
