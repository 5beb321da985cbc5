using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Final;

/// Keeps the row's multiplier signs readable and apart on any window in the finale. Seen down the row the
/// signs of far platforms close up on one another; each frame this lifts a sign, along the camera's up, clear of
/// the signs below it that it would overlap on the screen, and draws a far sign larger so that it keeps a
/// readable height. It works in the camera's own frame (across and up over depth), where the picture's
/// shape and the lens's angle scale every sign alike, so it needs neither.
public sealed class SignLayout : Component
{
    [EditorField]
    public Node camera = null!;

    [EditorField]
    public FinalPartController row = null!;

    /// The least height of a sign's text over its depth: about 25 pixels in a 960-pixel-high window.
    [EditorField]
    public float leastHeight = 0.03f;

    /// The most a far sign is drawn larger than its own size.
    [EditorField]
    public float mostGrowth = 2.6f;

    /// Room kept between two signs, over depth.
    [EditorField]
    public float gap = 0.004f;

    // Half a letter's width for its height, a little more than the font's widest digits take.
    private const float LetterWidth = 0.35f;

    // Per sign: its holder's place on the platform, and this frame's depth, across, up, half sizes, lift.
    private Vector3[] _rest = [];
    private Vector3[] _restScale = [];
    private float[] _depth = [];
    private float[] _across = [];
    private float[] _up = [];
    private float[] _halfWidth = [];
    private float[] _halfHeight = [];
    private int[] _order = [];

    private bool _held;

    /// From now on the signs stay where they stand: the payout's camera glides to the paying one, and
    /// it should not move away as the camera comes near. The paying one goes back to its own size, as
    /// the camera brings it near enough to read.
    public void Hold(FinalPlatform paying)
    {
        _held = true;
        var index = row.finalPlatforms.IndexOf(paying);
        if (index >= 0 && index < _restScale.Length && Holder(paying) is { } holder)
        {
            holder.LocalScale = _restScale[index];
        }
    }

    protected override void OnLateUpdate()
    {
        // Only for the finale: during the run the row is far off, and its lifted signs would stand in the sky.
        var platforms = row.finalPlatforms;
        if (platforms.Count == 0 || _held || GameController.Instance?.GameFinishAnimationStartedFlag != true)
        {
            return;
        }

        if (_rest.Length != platforms.Count)
        {
            Prepare(platforms);
        }

        var eye = camera.Position;
        var forward = camera.Forward;
        var right = camera.Right;
        var upward = camera.Up;
        var shown = 0;
        for (var i = 0; i < platforms.Count; i++)
        {
            var holder = Holder(platforms[i]);
            if (holder is null)
            {
                continue;
            }

            // From where the sign stands on its platform (the platform moves and pulses under it).
            var home = Vector3.Transform(_rest[i], platforms[i].Node.LocalToWorld);
            var d = home - eye;
            var depth = Vector3.Dot(d, forward);
            _depth[i] = depth;
            if (depth <= 0.5f)
            {
                holder.Position = home;
                continue;
            }

            var sign = platforms[i].sign!;
            var size = sign.face.Size;
            var growth = Math.Clamp(leastHeight * depth / size, 1f, mostGrowth);
            holder.LocalScale = _restScale[i] * growth;
            _across[i] = Vector3.Dot(d, right) / depth;
            _up[i] = Vector3.Dot(d, upward) / depth;
            // As drawn: the holder's growth, the platform's pulse and the sign's own swell.
            var scale = sign.Node.LossyScale;
            _halfWidth[i] = size * LetterWidth * sign.Text.Length * scale.X / depth;
            _halfHeight[i] = size * 0.5f * scale.Y / depth;
            _order[shown++] = i;
        }

        // Lowest on the screen first; each sign rises clear of every lower one it would overlap.
        SortByUp(shown);
        for (var a = 0; a < shown; a++)
        {
            var i = _order[a];
            var up = _up[i];
            for (var b = 0; b < a; b++)
            {
                var j = _order[b];
                if (MathF.Abs(_across[i] - _across[j]) < _halfWidth[i] + _halfWidth[j] + gap)
                {
                    up = MathF.Max(up, _up[j] + _halfHeight[j] + _halfHeight[i] + gap);
                }
            }

            var lift = (up - _up[i]) * _depth[i];
            _up[i] = up;
            var home = Vector3.Transform(_rest[i], platforms[i].Node.LocalToWorld);
            Holder(platforms[i])!.Position = home + (upward * lift);
        }
    }

    private static Node? Holder(FinalPlatform platform) => platform.sign?.Node.Parent;

    private void Prepare(List<FinalPlatform> platforms)
    {
        var n = platforms.Count;
        _rest = new Vector3[n];
        _restScale = new Vector3[n];
        _depth = new float[n];
        _across = new float[n];
        _up = new float[n];
        _halfWidth = new float[n];
        _halfHeight = new float[n];
        _order = new int[n];
        for (var i = 0; i < n; i++)
        {
            var holder = Holder(platforms[i]);
            _rest[i] = holder?.LocalPosition ?? Vector3.Zero;
            _restScale[i] = holder?.LocalScale ?? Vector3.One;
        }
    }

    // Insertion sort of the few shown signs by their height on the screen, without allocating.
    private void SortByUp(int count)
    {
        for (var a = 1; a < count; a++)
        {
            var i = _order[a];
            var b = a - 1;
            while (b >= 0 && _up[_order[b]] > _up[i])
            {
                _order[b + 1] = _order[b];
                b--;
            }

            _order[b + 1] = i;
        }
    }
}
