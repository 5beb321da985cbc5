using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Feedback;

/// A won level's confetti: half the pieces shoot up out of the win title, half drift down from above the
/// top edge across the whole width; all fall slowly, swaying and tumbling, and fade out within a few
/// seconds. The pieces are a fixed pool of images made with the scene, drawn under the continue control.
public sealed class Confetti : Component
{
    public const float LongestLife = 3.2f;
    private const float FadeTime = 0.6f;

    [EditorField]
    public List<UIImage> pieces = [];

    /// Where the burst half leaves from: the win title.
    [EditorField]
    public RectTransform from = null!;

    [EditorField]
    public float gravity = 700f;

    /// Air drag per second: with the gravity it sets how slowly a piece sinks (gravity / drag).
    [EditorField]
    public float drag = 3.5f;

    private Piece[] _state = [];
    private ShowRandom _random = new(19);

    /// True while any piece is still in the air.
    public bool IsPlaying
    {
        get
        {
            for (var i = 0; i < _state.Length; i++)
            {
                if (_state[i].Age < _state[i].Life)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnCreate()
    {
        _state = new Piece[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].Enabled = false;
        }
    }

    public void Burst()
    {
        from.GetScreenRect(out var min, out var max);
        var origin = (min + max) * 0.5f;
        var width = Platform.Screen.Width;
        var height = Platform.Screen.Height;
        for (var i = 0; i < _state.Length; i++)
        {
            ref var p = ref _state[i];
            if (i % 2 == 0)
            {
                p.Position = origin + new Vector2(_random.Range(-120f, 120f), _random.Range(-20f, 20f));
                p.Velocity = new Vector2(_random.Range(-650f, 650f), _random.Range(350f, 950f));
            }
            else
            {
                p.Position = new Vector2(_random.Range(0f, width), height + _random.Range(10f, 260f));
                p.Velocity = new Vector2(_random.Range(-80f, 80f), _random.Range(-120f, 0f));
            }

            p.Age = 0f;
            p.Life = _random.Range(LongestLife - 0.8f, LongestLife);
            p.Angle = _random.Range(0f, MathF.Tau);
            p.Spin = _random.Range(-6f, 6f);
            p.Tumble = _random.Range(0f, MathF.Tau);
            p.TumbleSpeed = _random.Range(6f, 12f);
            p.Sway = _random.Range(10f, 26f);
            p.SwayPhase = _random.Range(0f, MathF.Tau);
            p.SwaySpeed = _random.Range(3f, 6f);
            Place(pieces[i], ref p);
        }
    }

    protected override void OnLateUpdate()
    {
        var dt = Platform.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var slowing = 1f / (1f + (drag * dt));
        for (var i = 0; i < _state.Length; i++)
        {
            ref var p = ref _state[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pieces[i].Enabled = false;
                continue;
            }

            p.Velocity = (p.Velocity - new Vector2(0f, gravity * dt)) * slowing;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            Place(pieces[i], ref p);
        }
    }

    private static void Place(UIImage image, ref Piece p)
    {
        var node = image.Node;
        var sway = MathF.Sin(p.SwayPhase + (p.Age * p.SwaySpeed)) * p.Sway;
        node.Position = new Vector3(p.Position.X + sway, p.Position.Y, 0f);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle);

        // Turning over: the piece narrows to an edge and widens again.
        node.LocalScale = new Vector3(MathF.Cos(p.Tumble + (p.Age * p.TumbleSpeed)), 1f, 1f);
        var fade = p.Life - p.Age < FadeTime ? (p.Life - p.Age) / FadeTime : 1f;
        image.Color = image.Color.WithAlpha(fade);
        image.Enabled = true;
    }

    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Angle;
        public float Spin;
        public float Tumble;
        public float TumbleSpeed;
        public float Sway;
        public float SwayPhase;
        public float SwaySpeed;
    }
}
