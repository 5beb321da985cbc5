using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.Feedback;

/// A runner cut by a saw breaks into pieces in its own colours that burst apart, tumble, fall to the road,
/// are left behind by it and shrink away. The pieces are a fixed pool made with the scene, taken a burst at
/// a time, oldest first; the cut itself (the runner turned into a ghost) is the saw's business, not this.
public sealed class SawPieces : Component
{
    public const float Lifetime = 0.9f;

    // Pieces shrink and fade over the last part of their life.
    private const float FadeFrom = 0.55f;

    // Spread of the burst directions round the runner: the golden angle keeps neighbours apart.
    private const float GoldenAngle = 2.3999631f;

    [EditorField]
    public List<Node> pieces = [];

    [EditorField]
    public int piecesPerBurst = 10;

    [EditorField]
    public float spread = 3.2f;

    [EditorField]
    public float rise = 6f;

    /// The least speed at which a piece is flung back, towards the camera.
    [EditorField]
    public float fling = 3.5f;

    [EditorField]
    public float gravity = 20f;

    private MeshRenderer[] _renderers = [];
    private Vector3[] _velocity = [];
    private Vector3[] _axis = [];
    private float[] _spin = [];
    private float[] _angle = [];
    private Quaternion[] _turn = [];
    private float[] _size = [];
    private Color[] _color = [];
    private bool[] _landed = [];
    private float[] _age = [];
    private int _bursts;
    private int _nextBurst;
    private int _cuts;

    /// How many pieces fly right now.
    public int Flying { get; private set; }

    protected override void OnCreate()
    {
        var n = pieces.Count;
        _renderers = new MeshRenderer[n];
        _velocity = new Vector3[n];
        _axis = new Vector3[n];
        _spin = new float[n];
        _angle = new float[n];
        _turn = new Quaternion[n];
        _size = new float[n];
        _color = new Color[n];
        _landed = new bool[n];
        _age = new float[n];
        _bursts = piecesPerBurst > 0 ? n / piecesPerBurst : 0;
        for (var i = 0; i < n; i++)
        {
            _renderers[i] = pieces[i].GetComponent<MeshRenderer>()
                ?? throw new InvalidOperationException($"saw piece '{pieces[i].Name}' has no MeshRenderer");
            _age[i] = Lifetime;
            pieces[i].SetActive(false);
        }
    }

    protected override void OnEnable() => GameActions.NormalObstacleColl += GatePassed;

    protected override void OnDisable() => GameActions.NormalObstacleColl -= GatePassed;

    protected override void OnUpdate()
    {
        if (Flying == 0)
        {
            return;
        }

        var dt = Platform.Time.DeltaTime;
        var road = GameController.Config.SpeedOfObstacles;
        for (var i = 0; i < pieces.Count; i++)
        {
            if (_age[i] >= Lifetime)
            {
                continue;
            }

            _age[i] += dt;
            var piece = pieces[i];
            if (_age[i] >= Lifetime)
            {
                piece.SetActive(false);
                Flying--;
                continue;
            }

            Fly(i, piece, dt, road);
        }
    }

    private void Fly(int i, Node piece, float dt, float road)
    {
        var v = _velocity[i];
        v.Y -= gravity * dt;
        var p = piece.Position + (v * dt);
        var half = _size[i] * 0.5f;
        if (p.Y < half)
        {
            // On the road: a small bounce, then it rides the road back, as the gates do.
            p.Y = half;
            v.Y = _landed[i] ? 0f : -v.Y * 0.3f;
            v.X = -road;
            v.Z *= 0.5f;
            _spin[i] *= 0.5f;
            _landed[i] = true;
        }

        _velocity[i] = v;
        piece.Position = p;
        _angle[i] += _spin[i] * dt;
        piece.Rotation = Quaternion.CreateFromAxisAngle(_axis[i], _angle[i]) * _turn[i];

        var t = _age[i] / Lifetime;
        var left = t <= FadeFrom ? 1f : 1f - ((t - FadeFrom) / (1f - FadeFrom));
        var s = _size[i] * left;
        piece.LocalScale = new Vector3(s, s, s);
        _renderers[i].SetColorOverride(Material.BaseColorProperty, _color[i].WithAlpha(_color[i].A * left));
    }

    private void GatePassed(NormalObstacleObject gate, CharController character)
    {
        var parts = character.PartRenderers;
        if (gate.Type != NormalObstacleType.Destroyer || _bursts == 0 || parts.Count == 0)
        {
            return;
        }

        var first = _nextBurst * piecesPerBurst;
        _nextBurst = (_nextBurst + 1) % _bursts;
        _cuts++;
        var centre = character.Node.Position + new Vector3(0f, 1f, 0f);
        for (var j = 0; j < piecesPerBurst; j++)
        {
            Burst(first + j, j, parts[j % parts.Count], centre);
        }
    }

    private void Burst(int i, int j, MeshRenderer source, Vector3 centre)
    {
        var piece = pieces[i];
        if (_age[i] >= Lifetime)
        {
            Flying++;
        }

        // Turned a little every cut, so two cuts never fly the same; no draws from the game's random.
        var angle = (j * GoldenAngle) + (_cuts * 0.9f);
        var lift = 0.55f + (0.45f * (((j * 7) + _cuts) % 5) / 4f);
        var from = source.Node.Position;
        var outward = from - centre;
        outward.X = 0f;
        // Flung back off the blade, towards the camera, so the saw's disc does not hide them.
        var back = -fling * (1f + ((((j * 3) + _cuts) % 4) / 3f));
        _velocity[i] = new Vector3(back, rise * lift, MathF.Sin(angle) * spread) + (outward * 1.5f);
        _axis[i] = Vector3.Normalize(new Vector3(MathF.Sin(angle * 1.3f), 0.6f, MathF.Cos(angle * 0.7f)));
        _spin[i] = 9f + (j % 4 * 2.5f);
        _angle[i] = 0f;
        _turn[i] = source.Node.Rotation;
        var s = source.Node.LossyScale;
        _size[i] = Math.Clamp(MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.9f, 0.22f, 0.55f);
        _color[i] = source.EffectiveColor.WithAlpha(1f);
        _landed[i] = false;
        _age[i] = 0f;
        piece.Position = from;
        piece.Rotation = _turn[i];
        piece.LocalScale = new Vector3(_size[i], _size[i], _size[i]);
        _renderers[i].SetColorOverride(Material.BaseColorProperty, _color[i]);
        if (!piece.ActiveSelf)
        {
            piece.SetActive(true);
        }
    }
}
