/*
 * Plays the finale at many window shapes and checks what the camera shows, by projecting mesh and
 * sign corners onto the screen with the tests' own arithmetic. Most tests start a level, clear its
 * gates and put the last one behind the runners, so the finale begins at once; then they step
 * frame by frame and gather the worst case, which is asserted after the loop. Framing is judged
 * from the moment the camera reaches the side view until the payout panel shows, and the time
 * after that has its own tests. The last test raises hits directly, without a level.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.Final;

public class FinaleFramingTests
{
    /// Where a world point lands on the screen, -1..1 across and up; beyond 1 it is out of the picture.
    private static Vector2 OnScreen(Node eye, Camera lens, float aspect, Vector3 point)
    {
        var d = point - eye.Position;
        // Depth is measured along the view direction, not as the straight distance to the eye, as
        // a perspective picture needs.
        var depth = Vector3.Dot(d, eye.Forward);
        // Dividing by a depth near or below zero would mirror the point back into the picture.
        // Infinity instead fails every bounds check made on the result.
        if (depth <= lens.Near)
        {
            return new Vector2(float.PositiveInfinity);
        }

        // Half the picture's height at depth 1; times the aspect it is half the width. With a half
        // angle of 45 degrees and an aspect of 2, a point 1 to the right at depth 1 lands at 0.5.
        var halfUp = MathF.Tan(ViewAngle.Vertical(lens.FieldOfView, aspect) / 2f);
        return new Vector2(Vector3.Dot(d, eye.Right) / depth / (halfUp * aspect), Vector3.Dot(d, eye.Up) / depth / halfUp);
    }

    /// The corners of what each drawn mesh under the roots covers (the primitives' unit boxes).
    private static IEnumerable<(string Name, Vector3 Corner)> DrawnCorners(IEnumerable<Node> roots)
    {
        foreach (var root in roots)
        {
            foreach (var mesh in root.GetComponentsInChildren<MeshRenderer>())
            {
                // Hidden meshes cannot leave the picture, and the corners of a unit box would not
                // describe a flat plane.
                if (!mesh.Enabled || mesh.Mesh == PrimitiveMesh.Plane)
                {
                    continue;
                }

                // Cylinders and capsules are two units tall and one wide, the other primitives one
                // unit each way.
                var half = mesh.Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
                for (var c = 0; c < 8; c++)
                {
                    // The three bits of c choose the side on each axis, so 0 to 7 gives all eight
                    // corners: 5 is +X, -Y, +Z.
                    var local = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                    yield return (root.Name + "/" + mesh.Node.Name, Vector3.Transform(local, mesh.Node.LocalToWorld));
                }
            }
        }
    }

    /// The corners of a sign's text, a little wider than its letters are (each about 0.6 of the size wide).
    private static IEnumerable<(string Name, Vector3 Corner)> SignCorners(OutlinedLabel sign)
    {
        var node = sign.Node;
        // Half of 0.7 of the size per letter: four letters reach 1.4 sizes to either side, against
        // about 1.2 for the letters themselves. The X scale serves for both directions, so the
        // sign must be scaled evenly.
        var half = new Vector2(sign.face.Size * 0.35f * sign.Text.Length, sign.face.Size * 0.5f) * node.LossyScale.X;
        for (var c = 0; c < 4; c++)
        {
            var across = node.Right * ((c & 1) == 0 ? -half.X : half.X);
            var up = node.Up * ((c & 2) == 0 ? -half.Y : half.Y);
            yield return ("sign " + sign.Text, node.Position + across + up);
        }
    }

    [Theory]
    [InlineData(432, 960)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_thrower_the_stream_and_the_whole_row_stay_in_the_picture_from_the_side_view_to_the_payout(int width, int height)
    {
        // Big lanes: a long stream, a thrower at its largest, and balls for every platform, so the row
        // scrolls as far towards the thrower as it ever does. Small lanes: one or two balls, and a near
        // platform pays with its sign at its largest.
        FinaleStaysInThePicture(width, height, lanes: 40f, hits: 8);
        // The hits argument is the exact number of platforms that must be hit, so a change in the
        // ball count shows up as a failure instead of quietly testing another finale.
        FinaleStaysInThePicture(width, height, lanes: 4f, hits: 1);
        FinaleStaysInThePicture(width, height, lanes: 9f, hits: 2);
    }

    /// A level at a window size with no gates left but the last one, just behind the runners, and the platform
    /// row at its distance after it: the finale comes within a few frames.
    private static GameWorld StartRightBeforeTheFinalRow(int width, int height, float lanes)
    {
        // The caller owns the returned world and has to dispose it.
        var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(lanes, lanes) }, edit: w => w.Screen.FitWindow(width, height));
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        game.ClearGates();
        game.PlaceLastGateBehind();
        var row = FinalPartController.Instance!;
        // Has to come after the last gate was moved, because the row is measured from that gate.
        // Only X changes; the row keeps its height and depth.
        row.finalPlatformParent.Position = row.finalPlatformParent.Position with
        {
            X = ObstacleController.Instance!.LastObstacleTransform!.Position.X + GameController.Config.DistanceBetweenFinalAndLastObstacle,
        };
        return game;
    }

    /// <summary>
    /// Plays one finale to its win and keeps only the corner that came furthest out, with its name
    /// and time, so that a failure names the part to look at.
    /// </summary>
    private static void FinaleStaysInThePicture(int width, int height, float lanes, int hits)
    {
        var aspect = (float)width / height;
        using var game = StartRightBeforeTheFinalRow(width, height, lanes);
        var row = FinalPartController.Instance!;
        var won = false;
        void OnWon() => won = true;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            var eye = game.Game.cameraTransform;
            var lens = eye.GetComponent<Camera>()!;
            var side = game.Game.cameraSideView;
            var arrived = false;
            var pushed = 0f;
            var worst = (Name: "", At: Vector2.Zero, Time: 0f);
            var payout = UIController.Instance.payoutSumPanel;
            // Gives up after 1800 frames, 30 seconds at 60 a second; a level that never ends then
            // fails on the won check below.
            for (var f = 0; f < 60 * 30 && !won; f++)
            {
                game.Step();
                // Remembered once true, since the hits soon push the camera off the side view
                // again.
                arrived |= eye.Position == side.Position;

                if (!arrived)
                {
                    continue;
                }

                // From the payout on, the camera glides to the paying sign (a test of its own).
                pushed = MathF.Max(pushed, Vector3.Distance(eye.Position, side.Position));
                if (payout.ActiveSelf)
                {
                    continue;
                }

                // The row as far as it still lies ahead of the thrower: a platform it has scrolled under
                // goes out at the bottom, long after its ball landed.
                var thrower = game.Char(Side.Middle).Node;
                var ahead = row.finalPlatforms.Where(p => p.Node.Position.X > thrower.Position.X).ToList();
                var roots = new List<Node> { row.lastWall, game.Char(Side.Boss).Node, thrower, game.Char(Side.Left).Node, game.Char(Side.Right).Node };
                roots.AddRange(ahead.Select(p => p.Node));
                // A racket that was hit has left its platform and would be missed under the
                // platform's node. One not yet hit is visited twice, which cannot change a
                // maximum.
                roots.AddRange(ahead.Select(p => p.racket));
                // The balls in flight change from frame to frame, so the list of roots is built
                // anew each time.
                roots.AddRange(IntermediateObjectController.Instance.FlyingBlocks);
                var corners = DrawnCorners(roots).Concat(ahead.SelectMany(p => SignCorners(p.sign!)));

                foreach (var (name, corner) in corners)
                {
                    var at = OnScreen(eye, lens, aspect, corner);
                    // A corner counts by its larger coordinate: (0.4, -0.9) is worse than (0.8,
                    // 0.1).
                    if (MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)) > MathF.Max(MathF.Abs(worst.At.X), MathF.Abs(worst.At.Y)))
                    {
                        worst = (name, at, f / 60f);
                    }
                }
            }

            // The platforms were hit and pushed the camera in; the last push has eased out onto the side view.
            Assert.True(won);
            Assert.Equal(hits, row.finalPlatforms.Count(p => p.gotHit));
            Assert.True(pushed > 1f, $"the camera moved only {pushed} from the side view");
            // The pushes never turn the camera; the turn is the move's own, to within its float rounding.
            // The camera follows its pose by the pose's moves, so it stands on it to within their rounding.
            Assert.True(Vector3.Distance(side.Position, eye.Position) < 1e-3f, $"the camera at {eye.Position}, its pose at {side.Position}");
            // A dot above 0.99999 allows about half a degree between the two rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(side.Rotation, eye.Rotation)) > 0.99999f);
            Assert.True(MathF.Abs(worst.At.X) < 1f && MathF.Abs(worst.At.Y) < 1f, $"lanes of {lanes}: {worst.Name} at {worst.At} after {worst.Time:0.00} s");
        }
        finally
        {
            GameActions.GameEndedWithWinning -= OnWon;
        }
    }

    /// A won finale of the real scene at a window size, stepped frame by frame until the win's screens have opened.
    private static void WinFinale(GameWorld game, Action<int> eachFrame)
    {
        GameController.Direction = DirectionOfIntermediateObj.Null;
        game.StartLevel();
        game.ClearGates();
        game.PlaceLastGateBehind();
        // Stays -1 until the win, which sets it to 0; the loop condition then counts it up to 120,
        // giving two more seconds at 60 frames a second for the screens to open.
        var won = -1;
        void OnWon() => won = 0;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            for (var f = 0; f < 60 * 40 && (won < 0 || won++ < 120); f++)
            {
                game.Step();
                // Called after the step, so the callback sees the finished frame, and it goes on
                // being called for the frames after the win.
                eachFrame(f);
            }
        }
        finally
        {
            GameActions.GameEndedWithWinning -= OnWon;
        }

        Assert.True(won > 0, "the level was not won");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void From_the_finale_to_the_win_the_camera_never_stands_still_for_a_quarter_second(int width, int height)
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(6f, 6f) }, edit: w => w.Screen.FitWindow(width, height));
        var eye = game.Game.cameraTransform;
        var positions = new List<Vector3>();
        var won = false;
        void OnWon() => won = true;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            WinFinale(game, f =>
            {
                // The helper steps on past the win, so this test listens for the win itself and
                // stops recording there.
                if (game.Game.GameFinishAnimationStartedFlag && !won)
                {
                    positions.Add(eye.Position);
                }
            });
        }
        finally
        {
            GameActions.GameEndedWithWinning -= OnWon;
        }

        // Over every quarter second from the end sequence's start to the win the camera moves visibly.
        var quarter = (int)(0.25f / GameWorld.FrameTime);
        var least = (Move: float.PositiveInfinity, At: 0);
        // The window slides on by one frame at a time, so a pause is caught wherever it begins.
        // The smallest move is kept with its first frame for the message.
        for (var i = 0; i + quarter < positions.Count; i++)
        {
            var moved = Vector3.Distance(positions[i], positions[i + quarter]);
            least = moved < least.Move ? (moved, i) : least;
        }

        // With too few positions the loop would not run, the least move would stay infinite and
        // the next check would pass without having tested anything.
        Assert.True(positions.Count > 5 * quarter);
        Assert.True(least.Move > 0.05f, $"the camera moved {least.Move} in the quarter second after frame {least.At} of the finale");
    }

    [Fact]
    public void Resizing_the_window_during_the_finale_reframes_it_at_once()
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(6f, 6f) }, edit: w => w.Screen.FitWindow(540, 960));
        var eye = game.Game.cameraTransform;
        var side = game.Game.cameraSideView;
        var resized = false;
        var checkedAfter = false;
        WinFinale(game, f =>
        {
            // The first frame on the side view resizes the window. The else branch can only run on
            // the following call, so exactly one step lies between the resize and the checks.
            if (!resized && eye.Position == side.Position)
            {
                game.World.Screen.FitWindow(1920, 1080);
                resized = true;
            }
            else if (resized && !checkedAfter)
            {
                // One frame on: the wide framing, and the camera on it.
                checkedAfter = true;
                var framing = side.GetComponent<SideViewFraming>()!;
                // The pose has drifted by now, so the drift is added to the wide framing's base
                // position before comparing.
                Assert.True(Vector3.Distance(framing.widePosition + framing.Drift, side.Position) < 1e-3f, $"the pose at {side.Position}");
                Assert.True(Vector3.Distance(side.Position, eye.Position) < 0.05f, $"the camera at {eye.Position}, its pose at {side.Position}");
                Assert.True(MathF.Abs(Quaternion.Dot(side.Rotation, eye.Rotation)) > 0.99999f);
            }
        });

        // Without this the test would pass if the camera never reached the side view and the
        // checks in the callback never ran.
        Assert.True(checkedAfter);
    }

    [Theory]
    [InlineData(432, 960)]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void The_paying_sign_comes_to_rest_in_view_clear_of_the_score_panel_the_sum_and_the_skin_card(int width, int height)
    {
        using var game = new GameWorld(tune: c => c with { StartPoint = new Vector2(6f, 6f) }, edit: w => w.Screen.FitWindow(width, height));
        WinFinale(game, _ => { });

        var eye = game.Game.cameraTransform;
        var lens = eye.GetComponent<Camera>()!;
        // The paying platform is known by its sign's colour; Single also fails if none or several
        // signs have it.
        var paying = FinalPartController.Instance!.finalPlatforms.Single(p => p.sign!.Color == FinalPlatform.PayingSignColor);
        var sign = SignRect(eye, lens, width, height, paying.sign!);
        Assert.True(sign.Min.X >= 0 && sign.Min.Y >= 0 && sign.Max.X <= width && sign.Max.Y <= height, $"the paying sign at {sign.Min}-{sign.Max}");
        // At rest the paying sign has to be at least 36 pixels tall, twice the limit for signs in
        // the row.
        Assert.True(sign.Max.Y - sign.Min.Y >= MinSignPixels * 2f, $"the paying sign only {sign.Max.Y - sign.Min.Y:0} px tall");

        var screen = game.World.Screen;
        var canvas = UIController.Instance.gameScorePart.Node.Parent!;
        foreach (var name in new[] { "Score Panel", "Win Title", "Payout Sum", "Cover", "Skin Name", "Continue" })
        {
            var node = canvas.FindBelow(name);
            // A hidden panel could hold any rectangle, so being clear of it would prove nothing.
            Assert.True(node.ActiveInHierarchy, $"{name} is not shown");
            node.GetComponent<DuoGates.Engine.UI.RectTransform>()!.GetScreenRect(out var min, out var max);
            // The panel's rectangle is in canvas units with y up, while the sign is in pixels with
            // y down. At a height of 960 and a scale of 0.5, a max.Y of 1800 becomes a top of 60.
            var top = screen.PixelHeight - (max.Y * screen.Scale);
            var bottom = screen.PixelHeight - (min.Y * screen.Scale);
            // The rectangles are apart as soon as one of the four sides separates them; touching
            // edges count as clear.
            var clear = sign.Max.Y <= top || sign.Min.Y >= bottom || sign.Max.X <= min.X * screen.Scale || sign.Min.X >= max.X * screen.Scale;
            Assert.True(clear, $"the paying sign {sign.Min}-{sign.Max} lies under {name} ({min.X * screen.Scale:0},{top:0})-({max.X * screen.Scale:0},{bottom:0})");
        }
    }

    /// A sign's text on the screen, in pixels from the top left.
    private static (Vector2 Min, Vector2 Max) SignRect(Node eye, Camera lens, int width, int height, OutlinedLabel sign)
    {
        // Starting from opposite infinities, the first corner replaces both bounds.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (_, corner) in SignCorners(sign))
        {
            var at = OnScreen(eye, lens, (float)width / height, corner);
            // Maps -1..1 to pixels and turns y over: (-1, 1) becomes the top left (0, 0). A point
            // behind the near plane stays infinite and so fails the checks against the window.
            var px = new Vector2((at.X + 1f) * 0.5f * width, (1f - at.Y) * 0.5f * height);
            min = Vector2.Min(min, px);
            max = Vector2.Max(max, px);
        }

        return (min, max);
    }

    [Theory]
    [InlineData(432, 960)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Every_sign_of_the_row_is_readable_and_none_overlaps_another_from_the_side_view_to_the_payout(int width, int height)
    {
        SignsStayApart(width, height, lanes: 40f);
        SignsStayApart(width, height, lanes: 4f);
    }

    /// <summary>
    /// Steps one finale and notes the smallest sign, the first overlap and the first sign outside
    /// the picture. The asserts wait until the end, so their messages can give the text, place and
    /// time.
    /// </summary>
    private static void SignsStayApart(int width, int height, float lanes)
    {
        using var game = StartRightBeforeTheFinalRow(width, height, lanes);
        var row = FinalPartController.Instance!;
        var won = false;
        void OnWon() => won = true;
        GameActions.GameEndedWithWinning += OnWon;
        try
        {
            var eye = game.Game.cameraTransform;
            var lens = eye.GetComponent<Camera>()!;
            var side = game.Game.cameraSideView;
            var arrived = false;
            var payout = UIController.Instance.payoutSumPanel;
            // The most signs checked in one frame. It must reach the full row, or the camera
            // arrived too late for some signs to be judged.
            var seen = 0;
            var smallest = (Text: "", Height: float.PositiveInfinity, Time: 0f);
            var overlap = (What: "", Time: 0f);
            var outside = (What: "", Time: 0f);
            for (var f = 0; f < 60 * 30 && !won; f++)
            {
                game.Step();
                arrived |= eye.Position == side.Position;

                // From the payout on, the camera glides to the paying sign (a test of its own).
                if (!arrived || payout.ActiveSelf)
                {
                    continue;
                }

                // The signs of the platforms still ahead of the thrower.
                var thrower = game.Char(Side.Middle).Node;
                var rects = new List<(string Text, (Vector2 Min, Vector2 Max) Rect)>();
                foreach (var p in row.finalPlatforms)
                {
                    if (p.Node.Position.X > thrower.Position.X)
                    {
                        rects.Add((p.sign!.Text, SignRect(eye, lens, width, height, p.sign)));
                    }
                }

                seen = Math.Max(seen, rects.Count);
                foreach (var (text, rect) in rects)
                {
                    var h = rect.Max.Y - rect.Min.Y;
                    if (h < smallest.Height)
                    {
                        smallest = (text, h, f / 60f);
                    }

                    // Only the first sign to leave is kept, since that moment says more than the
                    // later ones.
                    if (outside.What == "" && (rect.Min.X < 0 || rect.Min.Y < 0 || rect.Max.X > width || rect.Max.Y > height))
                    {
                        outside = ($"{text} at {rect.Min}-{rect.Max}", f / 60f);
                    }
                }

                // The break leaves only the inner loop; the text it has just set ends this loop
                // and skips the search in later frames.
                for (var i = 0; i < rects.Count && overlap.What == ""; i++)
                {
                    // Starting at i + 1 compares each pair once and no sign with itself.
                    for (var j = i + 1; j < rects.Count; j++)
                    {
                        var (a, b) = (rects[i].Rect, rects[j].Rect);
                        // Two rectangles overlap only if they do so both across and down; sharing
                        // an edge is allowed.
                        if (a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y)
                        {
                            overlap = ($"{rects[i].Text} {a.Min}-{a.Max} and {rects[j].Text} {b.Min}-{b.Max}", f / 60f);
                            break;
                        }
                    }
                }
            }

            Assert.True(won);
            Assert.Equal(FinalPartController.Instance!.finalPlatforms.Count, seen);
            Assert.True(overlap.What == "", $"lanes of {lanes}: signs {overlap.What} overlap after {overlap.Time:0.00} s");
            Assert.True(outside.What == "", $"lanes of {lanes}: sign {outside.What} leaves the picture after {outside.Time:0.00} s");
            Assert.True(smallest.Height >= MinSignPixels, $"lanes of {lanes}: sign {smallest.Text} only {smallest.Height:0.0} px tall after {smallest.Time:0.00} s");
        }
        finally
        {
            GameActions.GameEndedWithWinning -= OnWon;
        }
    }

    // The outlined digits stay readable from about this height on a phone-sized window.
    private const float MinSignPixels = 18f;

    [Fact]
    public void A_hit_pushes_the_camera_towards_it_and_back_and_a_hit_during_a_push_carries_on_without_a_jump()
    {
        using var game = new GameWorld();
        var eye = game.Game.cameraTransform;
        var side = game.Game.cameraSideView;
        // Puts the camera straight onto the side view, so the push can be tested without playing
        // up to the finale.
        eye.Position = side.Position;
        eye.Rotation = side.Rotation;
        var push = eye.GetComponent<PlatformHitPush>()!;
        var platforms = FinalPartController.Instance!.finalPlatforms;
        var target = platforms[2].pos.Position;
        var before = Vector3.Distance(eye.Position, target);

        Land(platforms[2]);
        game.StepSeconds(push.inSeconds);
        // The push heads straight for the hit, so the distance to it shrinks by the push's full
        // length, compared to one decimal place.
        Assert.Equal(push.distance, before - Vector3.Distance(eye.Position, target), 1);
        Assert.Equal(side.Rotation, eye.Rotation);

        // Halfway back a second hit: the camera goes on from where it is, towards the new hit.
        game.StepSeconds(push.outSeconds / 2f);
        Land(platforms[5]);
        var last = eye.Position;
        var largestStep = 0f;
        // Covers the second push in and out completely, with a frame to spare, so the camera must
        // be back at rest afterwards.
        var frames = (int)MathF.Ceiling((push.inSeconds + push.outSeconds) / GameWorld.FrameTime) + 1;
        for (var f = 0; f < frames; f++)
        {
            game.Step();
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, eye.Position));
            last = eye.Position;
        }

        // A restart from the side view would show as one large step; a smooth push spreads its way
        // over many frames.
        Assert.True(largestStep < push.distance / 4f, $"the camera jumped {largestStep} in one frame");
        Assert.Equal(side.Position, eye.Position);
        Assert.Equal(Vector3.Zero, push.Offset);
    }

    /// <summary>
    /// The platform's own node stands in for the ball, so no extra node has to be created.
    /// </summary>
    private static void Land(FinalPlatform platform) =>
        IntermediateObjectActions.RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(Vector2.One, platform.Node, platform);
}
