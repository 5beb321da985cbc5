/*
 * Raises the event of a ball landing on a finale platform, steps a simulated game world and reads
 * back what the scene shows: splash, racket, colours, scales and signs. Each test creates its own
 * GameWorld first and only then reaches for the controller instance and the config, and the world
 * is disposed at the end of the test. The events are static, so handlers added by a test are
 * removed in a finally block. The last test plays a whole level to its win instead of raising the
 * landing itself.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Final;

public sealed class FinalPlatformTests
{
    /// <summary>
    /// The event is static and reaches its subscribers whichever platform is passed; the platform
    /// argument tells them which one was hit. The ball is a fresh, bare node, so these tests need
    /// no throw.
    /// </summary>
    private static void Land(GameWorld game, FinalPlatform platform) =>
        IntermediateObjectActions.RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(Vector2.One, game.World.CreateNode("ball"), platform);

    [Fact]
    public void A_landing_marks_the_platform_splashes_plays_the_sound_and_fades_white_then_green()
    {
        using var game = new GameWorld();
        var platforms = FinalPartController.Instance!.finalPlatforms;
        var platform = platforms[1];
        var other = platforms[2];
        // Taken before the landing, because the landing turns the splash and the turn added can
        // only be measured against the old rotation.
        var splashTurn = platform.splash.Rotation;
        var sounds = new List<SoundTypes>();
        void OnSound(SoundTypes s) => sounds.Add(s);
        // Removed again in the finally block even if the landing throws; otherwise the static
        // event would keep this handler and its list beyond the test.
        SoundManager.PlaySpecificSound += OnSound;
        try
        {
            Land(game, platform);
        }
        finally
        {
            SoundManager.PlaySpecificSound -= OnSound;
        }

        Assert.True(platform.gotHit);
        Assert.True(platform.splash.ActiveSelf);
        Assert.Equal(game.Game.CharacterControllers[Side.Middle].charColor, platform.splash.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal([SoundTypes.Tabela], sounds);

        // The added turn is a whole number of degrees from 0 to 89 about the splash's own z axis.
        var delta = Quaternion.Inverse(splashTurn) * platform.splash.Rotation;
        // W is the cosine of half the turn: 0.866 gives 30 degrees, doubled to 60. The absolute
        // value treats q and -q as the same turn, and the clamp keeps a W rounded just above 1
        // from making Acos return NaN.
        var degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(degrees, -0.01f, 89.01f);
        Assert.True(MathF.Abs(degrees - MathF.Round(degrees)) < 0.02f, $"{degrees} is not whole");
        // A turn of 0 is allowed and has no axis to check; its vector part would be nothing but
        // rounding noise.
        if (degrees > 0.5f)
        {
            Assert.True(MathF.Abs(delta.Z) > 0.999f * MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z)));
        }

        var item = platform.colorfulItems[0];
        var seenWhite = false;
        var config = GameController.Config;
        // Long enough for both fades one after the other, rounded up to whole frames, with three
        // to spare.
        var frames = (int)MathF.Ceiling((config.GoingWhiteAnimDuration + config.GoingGreenAnimDuration) / GameWorld.FrameTime) + 3;
        for (var f = 0; f < frames; f++)
        {
            game.Step();
            // White is passed on the way to green, so it is remembered from whichever frame shows
            // it exactly.
            seenWhite |= item.EffectiveColor == Color.White;
        }

        Assert.True(seenWhite);
        Assert.Equal(new Color(0, 1, 0, 1), item.EffectiveColor);

        // The neighbour heard the landing too, and changed nothing.
        Assert.False(other.gotHit);
        Assert.False(other.splash.ActiveSelf);
        Assert.Same(other.Node, other.racket.Parent);
        Assert.NotEqual(Color.White, other.colorfulItems[0].EffectiveColor);
    }

    [Fact]
    public void The_knocked_racket_leaves_its_parent_follows_the_platform_and_bounces_over()
    {
        using var game = new GameWorld();
        var final = FinalPartController.Instance!;
        var platform = final.finalPlatforms[0];
        // Measured while the racket still hangs on the platform; after the hit it is the distance
        // the loose racket has to keep.
        var offset = platform.racket.Position - platform.Node.Position;

        Land(game, platform);
        Assert.Null(platform.racket.Parent);

        game.StepSeconds(GameController.Config.RacketAnimation + 0.1f);
        var end = MathUtil.Euler(-90, -90, 0);
        // The absolute dot accepts q and -q alike; above 0.9999 the two rotations differ by less
        // than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(end, platform.racket.Rotation)) > 0.9999f);

        // Without a parent the racket gets no movement from the hierarchy, so moving the row and
        // stepping once shows that it is carried along by the game's own update.
        final.finalPlatformParent.Position += new Vector3(-7, 0, 0);
        game.Step();
        Assert.True(Vector3.Distance(platform.Node.Position + offset, platform.racket.Position) < 1e-3f);
    }

    [Fact]
    public void A_platform_without_coloured_parts_still_reacts()
    {
        using var game = new GameWorld();
        var platform = FinalPartController.Instance!.finalPlatforms[3];
        platform.colorfulItems.Clear();

        Land(game, platform);
        game.Step();

        Assert.True(platform.gotHit);
        Assert.True(platform.splash.ActiveSelf);
        Assert.Null(platform.racket.Parent);
        // Reactions that run during the step could fail without throwing here, so the world's
        // error count is checked as well.
        Assert.Equal(0, game.World.ErrorCount);
    }

    [Fact]
    public void Each_hit_swells_the_platform_and_it_ends_exactly_at_its_own_scale_even_when_hit_again_mid_pulse()
    {
        using var game = new GameWorld();
        var platform = FinalPartController.Instance!.finalPlatforms[4];
        var rest = platform.Node.LocalScale;
        var splashRest = platform.splash.LocalScale;

        Land(game, platform);
        Assert.True(platform.splash.LocalScale.X < splashRest.X, "the splash blooms from small");
        game.StepSeconds(FinalPlatform.HitPulseSeconds / 2f);
        Assert.True(platform.Node.LocalScale.X > rest.X * 1.1f);

        // Lands while the platform is still swollen. Had the second pulse taken the current scale
        // as its rest, the peak would pass the limit and the platform would end too large.
        Land(game, platform);
        var peak = 0f;
        for (var f = 0; f * GameWorld.FrameTime < FinalPlatform.HitPulseSeconds + 0.1f; f++)
        {
            game.Step();
            peak = MathF.Max(peak, platform.Node.LocalScale.X);
        }

        Assert.True(peak <= rest.X * FinalPlatform.HitPulseScale + 1e-4f, $"a second hit stacked the pulse to {peak}");
        // Compared without a tolerance: the pulse has to put the resting scale back, not merely
        // come close to it.
        Assert.Equal(rest, platform.Node.LocalScale);
        Assert.Equal(splashRest, platform.splash.LocalScale);
    }

    [Fact]
    public void Each_sign_reads_its_multiplier_in_white_over_a_dark_outline_square_to_the_camera_wherever_it_looks()
    {
        using var game = new GameWorld();
        var eye = game.Game.cameraTransform;
        // Both rotations are copied into the array before the loop turns the camera, so the first
        // pass really uses the starting view.
        foreach (var view in new[] { eye.Rotation, game.Game.cameraSideView.Rotation })
        {
            eye.Rotation = view;
            game.Step();
            foreach (var platform in FinalPartController.Instance!.finalPlatforms)
            {
                var sign = platform.sign!;
                // The invariant culture keeps the decimal point on any machine: a multiplier of
                // 1.5 must read "1.5X".
                Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{platform.multiplier:0.0}X"), sign.Text);
                Assert.Equal(Color.White, sign.Color);
                Assert.Equal(4, sign.outline.Length);
                Assert.All(sign.outline, o =>
                {
                    Assert.Equal(sign.Text, o.Text);
                    Assert.True(o.Color.R + o.Color.G + o.Color.B < 0.6f && o.Color.A == 1f, $"outline {o.Color} is not dark");
                });
                // The sign takes over the camera's rotation itself rather than facing the camera's
                // position, so signs at the edge of the row stay parallel to the picture.
                Assert.Equal(view, sign.Node.Rotation);
            }
        }
    }

    [Fact]
    public void The_paying_platform_rises_over_its_neighbours_and_its_sign_grows_gold()
    {
        // Lanes of (7, 7) give the middle (12, 12): three balls of 4, so the third platform pays.
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(7f, 7f), BallPower = 4, UITimeBetweenPerScoreAdding = 0.001f });
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        game.ClearGates();
        var platforms = FinalPartController.Instance!.finalPlatforms;
        // Resting scales are recorded before play, since the payout changes them on one platform.
        var bodies = platforms.Select(p => p.body.LocalScale).ToList();
        var signs = platforms.Select(p => p.sign!.Node.LocalScale).ToList();
        var won = false;
        void OnWon() => won = true;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            game.PlaceLastGateBehind();
            Assert.True(game.RunUntil(() => won, 60 * 30));
        }
        finally
        {
            GameActions.GameEndedWithWinning -= OnWon;
        }

        for (var i = 0; i < platforms.Count; i++)
        {
            // Index 2 is the third platform. The two before it were hit but must keep their size
            // and white sign, and those behind it must be untouched.
            var paying = i == 2;
            Assert.Equal(i <= 2, platforms[i].gotHit);
            Assert.Equal(paying ? Vector3.Multiply(bodies[i], FinalPlatform.PayingBodyScale) : bodies[i], platforms[i].body.LocalScale);
            Assert.Equal(paying ? signs[i] * FinalPlatform.PayingSignScale : signs[i], platforms[i].sign!.Node.LocalScale);
            Assert.Equal(paying ? FinalPlatform.PayingSignColor : Color.White, platforms[i].sign!.Color);
        }
    }
}
