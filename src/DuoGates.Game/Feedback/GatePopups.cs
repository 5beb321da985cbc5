using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Level;

namespace DuoGates.Game.Feedback;

/// What a gate did, said over the runner that passed it: "+6", "X2", "-3", "÷2", green for a gain and red
/// for a loss, rising and fading out. The labels are a fixed pool, reused oldest first.
public sealed class GatePopups : Component
{
    public const float Lifetime = 0.6f;

    public static readonly Color GainColor = Color.FromBytes(76, 217, 100);
    public static readonly Color LossColor = Color.FromBytes(255, 69, 58);

    [EditorField]
    public List<OutlinedLabel> pool = [];

    [EditorField]
    public float rise = 1.2f;

    /// Where a popup starts: over the runner's head and over its size label.
    [EditorField]
    public float above = 1.9f;

    [EditorField]
    public float lowest = 4f;

    private float[] _age = [];
    private Vector3[] _from = [];
    private int _next;

    /// The popup's text for a gate, or null for a gate that says nothing (a saw takes everything: it has
    /// its own show).
    public static string? TextFor(NormalObstacleObject gate) => gate.Type switch
    {
        NormalObstacleType.Destroyer or NormalObstacleType.Nothing => null,
        NormalObstacleType.PartRemover => NumberTexts.MinusOf(gate.ObstaclePoint),
        _ => gate.text.Text,
    };

    protected override void OnCreate()
    {
        _age = new float[pool.Count];
        _from = new Vector3[pool.Count];
        for (var i = 0; i < pool.Count; i++)
        {
            _age[i] = Lifetime;
            pool[i].Node.SetActive(false);
        }
    }

    protected override void OnEnable() => GameActions.NormalObstacleColl += GatePassed;

    protected override void OnDisable() => GameActions.NormalObstacleColl -= GatePassed;

    protected override void OnLateUpdate()
    {
        var dt = Platform.Time.DeltaTime;
        for (var i = 0; i < pool.Count; i++)
        {
            if (_age[i] >= Lifetime)
            {
                continue;
            }

            _age[i] += dt;
            var popup = pool[i];
            if (_age[i] >= Lifetime)
            {
                popup.Node.SetActive(false);
                continue;
            }

            var t = _age[i] / Lifetime;
            var eased = 1f - ((1f - t) * (1f - t));
            popup.Node.Position = _from[i] + new Vector3(0f, rise * eased, 0f);

            // A quick swell in, then it holds its size while it fades.
            var scale = t < 0.15f ? 0.6f + (0.4f * t / 0.15f) : 1f;
            popup.Node.LocalScale = new Vector3(scale, scale, scale);
            popup.Show(popup.Text, popup.Color.WithAlpha(1f), 1f - (t * t));
            popup.FaceViewer();
        }
    }

    private void GatePassed(NormalObstacleObject gate, CharController character)
    {
        var text = TextFor(gate);
        if (text is null || pool.Count == 0)
        {
            return;
        }

        var i = _next;
        _next = (_next + 1) % pool.Count;
        _age[i] = 0f;
        var at = character.upperBodyPoint.Position;
        _from[i] = new Vector3(at.X, MathF.Max(at.Y + above, lowest), at.Z);
        var popup = pool[i];
        popup.Node.Position = _from[i];
        popup.Show(text, gate.Node.Tag == SceneTags.Good ? GainColor : LossColor, 1f);
        popup.FaceViewer();
        popup.Node.SetActive(true);
    }
}
