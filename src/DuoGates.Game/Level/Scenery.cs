using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Level;

/// What stands beside the track: trees, rocks and a fence on both sides, hills on the horizon. Each piece
/// is placed from the level's own number, so a level looks the same every time it is played, and drawn
/// with a generator of its own: the game's random is left untouched. The pieces pass by at the level's
/// speed and go round to the far end, as the centre line's dashes do. When the end sequence starts, the
/// side the finale's camera watches from sinks into the ground, clear of its view.
public sealed class Scenery : Component
{
    /// The pieces of each side, every one a group of meshes standing on the ground at its origin.
    [EditorField]
    public List<Node> nearTrees = [];

    [EditorField]
    public List<Node> farTrees = [];

    [EditorField]
    public List<Node> nearRocks = [];

    [EditorField]
    public List<Node> farRocks = [];

    [EditorField]
    public List<Node> nearFence = [];

    [EditorField]
    public List<Node> farFence = [];

    /// The holder of the near side's pieces: the side of the finale's camera (its z sign is `nearSign`).
    [EditorField]
    public Node nearSide = null!;

    [EditorField]
    public float nearSign = -1f;

    /// Where the track's edge is (|z|), and how far beyond it each kind stands.
    [EditorField]
    public float edge = 3.6f;

    [EditorField]
    public Vector2 treeBand = new(3f, 26f);

    [EditorField]
    public Vector2 rockBand = new(0.8f, 9f);

    [EditorField]
    public float fenceOut = 0.5f;

    /// Pieces behind this x go round to the far end of a loop this long.
    [EditorField]
    public float behindX = -20f;

    [EditorField]
    public float loopLength = 160f;

    [EditorField]
    public float sinkDepth = 4f;

    private readonly List<Node> _moving = [];

    protected override void OnEnable() => GameActions.GameFinishAnimationStarted += GameFinishAnimationStarted;

    protected override void OnDisable() => GameActions.GameFinishAnimationStarted -= GameFinishAnimationStarted;

    protected override void OnStart()
    {
        var random = new ShowRandom(LevelSeed(Platform.Store.GetInt(StoreKeys.TotalLevel)));
        Scatter(nearTrees, nearSign, treeBand, ref random, turn: true);
        Scatter(farTrees, -nearSign, treeBand, ref random, turn: true);
        Scatter(nearRocks, nearSign, rockBand, ref random, turn: true);
        Scatter(farRocks, -nearSign, rockBand, ref random, turn: true);
        Line(nearFence, nearSign);
        Line(farFence, -nearSign);
    }

    /// The seed of a level's scenery: its number, spread over the generator's state.
    internal static uint LevelSeed(int levelsPlayed) => (uint)(levelsPlayed + 1) * 7919u;

    protected override void OnUpdate()
    {
        var game = GameController.Instance;
        if (!game.gameStarted || game.gameFailed)
        {
            return;
        }

        var step = game.SpeedOfFinalPart * Platform.Time.DeltaTime;
        if (step == 0f)
        {
            return;
        }

        for (var i = 0; i < _moving.Count; i++)
        {
            var p = _moving[i].LocalPosition;
            p.X -= step;
            if (p.X < behindX)
            {
                p.X += loopLength;
            }

            _moving[i].LocalPosition = p;
        }
    }

    // Evenly along the loop, each piece somewhere in its own stretch, at a random distance out in its band.
    private void Scatter(List<Node> pieces, float sign, Vector2 band, ref ShowRandom random, bool turn)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var x = behindX + (loopLength * (i + random.Next()) / pieces.Count);
            var z = sign * (edge + random.Range(band.X, band.Y));
            var piece = pieces[i];
            piece.LocalPosition = new Vector3(x, 0f, z);
            var size = random.Range(0.75f, 1.35f);
            piece.LocalScale = new Vector3(size, size * random.Range(0.85f, 1.2f), size);
            if (turn)
            {
                piece.LocalRotation = MathUtil.Euler(0f, random.Range(0f, 360f), 0f);
            }

            _moving.Add(piece);
        }
    }

    private void Line(List<Node> posts, float sign)
    {
        for (var i = 0; i < posts.Count; i++)
        {
            posts[i].LocalPosition = new Vector3(behindX + (loopLength * i / posts.Count), 0f, sign * (edge + fenceOut));
            _moving.Add(posts[i]);
        }
    }

    private void GameFinishAnimationStarted() =>
        nearSide.TweenLocalPosition(nearSide.LocalPosition - new Vector3(0f, sinkDepth, 0f), GameController.Config.CameraAnimDuration)
            .SetEase(Ease.InQuad);
}
