/*
 * Builds the finale's row of platforms and moves it with the level. OnCreate measures the spacing,
 * so it has to run before InstantiateFinalPart, which also reads the last obstacle's position and
 * therefore needs the gates laid out. From then on OnUpdate scrolls the parent node, and the
 * platforms ride along as its children. GameController reads finalPlatforms in row order, both to
 * aim throws and to choose the platform that pays.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.Final;

/// Lays out the row of multiplier platforms beyond the last gate and scrolls it with the level.
public sealed class FinalPartController : Component
{
    public static FinalPartController? Instance { get; private set; }

    [EditorField] public Node lastWall = null!;
    [EditorField] public Node finalPlatformParent = null!;
    [EditorField] public Node finalPlatformStart = null!;
    [EditorField] public Node platformObj = null!;
    [EditorField] public int amountOfPlatform;

    /// <summary>
    /// World distance between the two marker nodes, used as the step from one platform to the next.
    /// </summary>
    private float _distance;

    [EditorField] public Node distanceElement1 = null!;
    [EditorField] public Node distanceElement2 = null!;

    /// <summary>
    /// Parallel to finalPlatforms: PaintAndLabel uses one index for both, so they must grow
    /// together.
    /// </summary>
    private List<Node> _multiplierBlocks = [];

    [EditorField] public float diffBetweenMultiplier;

    public List<FinalPlatform> finalPlatforms = [];

    [EditorField] public Node finishLine = null!;

    private readonly List<TextLabel3D> _labels = [];

    public void InstantiateFinalPart()
    {
        var gc = GameController.Instance;
        for (var i = 0; i < amountOfPlatform; i++)
        {
            var clone = Node.Instantiate(platformObj, finalPlatformParent);
            _multiplierBlocks.Add(clone);
            var platform = clone.GetComponent<FinalPlatform>()
                ?? throw new InvalidOperationException("the platform template carries no FinalPlatform");
            // With a step of 0.2 the row reads 1.0, 1.2, 1.4 and so on; the payout multiplies the
            // points by this value.
            platform.multiplier = 1f + diffBetweenMultiplier * i;

            var grow = Utilities.ConvertFloatToInterval(i, 0, amountOfPlatform, 1, 2);
            platform.racket.LocalScale *= grow;
            platform.pos = platform.racket.GetChild(0);

            RequireAxisX(gc.MapAlongAxis);
            var s = finalPlatformStart.Position;
            // The first platform stands one step past the start: from X 10 with a step of 3 they
            // land at 13, 16, 19. The wall is moved each time too, so it ends at the last
            // platform.
            var at = new Vector3(s.X + _distance * (i + 1), s.Y, s.Z);
            clone.Position = at;
            lastWall.Position = at;
            finalPlatforms.Add(platform);
        }

        RequireAxisX(gc.MapAlongAxis);
        // Moving the parent comes after placing the clones, so the whole row shifts as one and
        // keeps its spacing.
        var last = ObstacleController.Instance!.LastObstaclePos;
        var middle = gc.MiddleSideVec;
        finalPlatformParent.Position = new Vector3(last.X + GameController.Config.DistanceBetweenFinalAndLastObstacle, middle.Y, middle.Z);

        PaintAndLabel();
    }

    protected override void OnCreate()
    {
        Instance = this;
        _multiplierBlocks = [];
        _distance = Vector3.Distance(distanceElement1.Position, distanceElement2.Position);
    }

    protected override void OnUpdate()
    {
        var gc = GameController.Instance;
        if (!gc.gameStarted || gc.gameFailed)
        {
            return;
        }

        var along = TrackAxis.Along(gc.MapAlongAxis);
        // SpeedOfFinalPart is set to zero at the finish, raised for the boss run and zeroed again
        // at the payout, which halts the row.
        finalPlatformParent.Position -= along * (gc.SpeedOfFinalPart * Platform.Time.DeltaTime);
    }

    // The hues go once round the colour wheel, starting at red, in as many steps as there are platforms.
    private void PaintAndLabel()
    {
        var n = _multiplierBlocks.Count;
        var h = 0f;
        for (var i = 0; i < n; i++)
        {
            var c = Color.HsvToRgb(h, 1f, 1f).WithAlpha(1f);
            var platform = finalPlatforms[i];
            for (var r = 0; r < platform.colorfulItems.Count; r++)
            {
                platform.colorfulItems[r].SetColorOverride(FinalPlatform.ColorProperty, c);
            }

            // Kept for the hit effect, whose fade to white starts from this colour.
            platform.colorfulItemColor = c;
            // Five platforms get hues 0, 0.2, 0.4, 0.6 and 0.8; stopping short of 1 keeps the last
            // from being red again.
            h += 1f / n;

            // "." whatever the player's language: the label is part of the picture, not a localised number.
            var label = string.Format(CultureInfo.InvariantCulture, "{0:0.0}", platform.multiplier) + "X";
            _labels.Clear();
            _multiplierBlocks[i].GetComponentsInChildren(_labels);
            for (var t = 0; t < _labels.Count; t++)
            {
                _labels[t].Text = label;
            }
        }
    }

    private static void RequireAxisX(Axis axis)
    {
        if (axis != Axis.X)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "the final stretch is laid out along X only");
        }
    }
}
