using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Feedback;

/// The coins a won level pays spring out of the payout's sum and fly one after another on curved paths
/// into the coin counter, which pops a little at each arrival. They are timed to the count-up: the first
/// lands as it starts and each next one as it passes the share of the reward the coins before it stand
/// for, so the counter never shows more than the coins that have reached it. Only a show laid over the
/// count-up: the count-up sets the counter's number and the stored total, nothing here touches either. The
/// coins are a fixed pool of images made with the scene.
public sealed class CoinFlight : Component
{
    public const float FlightTime = 0.6f;
    public const float BumpTime = 0.15f;

    [EditorField]
    public List<UIImage> pool = [];

    /// Where the coins spring from: the score panel.
    [EditorField]
    public RectTransform source = null!;

    /// What pops at each arrival: the counter's whole pill.
    [EditorField]
    public RectTransform counter = null!;

    /// Where the coins land: the counter's own coin, wherever the layout put it.
    [EditorField]
    public RectTransform target = null!;

    [EditorField]
    public float bump = 0.22f;


    // Below 0 a coin waits for its turn; at FlightTime or more it is idle.
    private float[] _age = [];
    private Vector2[] _from = [];
    private Vector2[] _spring = [];
    private Vector2[] _approach = [];
    private Vector3 _counterScale = Vector3.One;
    private float _bumpAge = BumpTime;
    private uint _shows;

    /// True while a coin waits or flies, or the counter is still popping.
    public bool IsPlaying
    {
        get
        {
            if (_bumpAge < BumpTime)
            {
                return true;
            }

            for (var i = 0; i < _age.Length; i++)
            {
                if (_age[i] < FlightTime)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnCreate()
    {
        _age = new float[pool.Count];
        _from = new Vector2[pool.Count];
        _spring = new Vector2[pool.Count];
        _approach = new Vector2[pool.Count];
        for (var i = 0; i < pool.Count; i++)
        {
            _age[i] = FlightTime;
            pool[i].Enabled = false;
        }

        _counterScale = counter.Node.LocalScale;
    }

    /// Sends a coin for each coin paid, as many as the pool holds; nothing for a reward of nothing. The
    /// count-up of the reward starts in `countUpIn` seconds and lasts `countUpSeconds`, eased out as the
    /// count-up's default (quadratic) is; a coin that cannot fly in time lands as soon as it can.
    public void Fly(int reward, float countUpIn, float countUpSeconds)
    {
        var count = Math.Min(Math.Max(reward, 0), pool.Count);
        var random = new ShowRandom(++_shows);
        var from = Centre(source);
        for (var i = 0; i < count; i++)
        {
            _age[i] = FlightTime - ArrivalTime(i, count, countUpIn, countUpSeconds);
            if (_age[i] > 0f)
            {
                _age[i] = 0f;
            }

            // From the sum's right half, its reward, so the sum stays readable; out and down in a fan,
            // then up into the counter from below.
            _from[i] = from + new Vector2(random.Range(65f, 115f), random.Range(-30f, 0f));
            var angle = random.Range(-2f, -0.2f);
            var reach = random.Range(90f, 150f);
            _spring[i] = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach);
            _approach[i] = new Vector2(random.Range(-40f, 30f), random.Range(-170f, -110f));
        }
    }

    /// When coin `index` of `count` lands, from now: as the count-up reaches index / count of the reward, a
    /// little early, so a frame's lag of the count-up's start never shows the counter ahead. Quadratic
    /// ease-out reaches the share p at 1 - sqrt(1 - p) of its duration.
    internal static float ArrivalTime(int index, int count, float countUpIn, float countUpSeconds)
    {
        var share = (float)index / count;
        return countUpIn + (countUpSeconds * (1f - MathF.Sqrt(1f - share))) - ArrivalLead;
    }

    private const float ArrivalLead = 0.1f;

    protected override void OnLateUpdate()
    {
        var dt = Platform.Time.DeltaTime;
        var landing = Centre(target);
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] >= FlightTime)
            {
                continue;
            }

            _age[i] += dt;
            var coin = pool[i];
            if (_age[i] < 0f)
            {
                continue;
            }

            if (_age[i] >= FlightTime)
            {
                coin.Enabled = false;
                Arrived(i);
                continue;
            }

            var t = _age[i] / FlightTime;
            var at = Bezier(_from[i], _from[i] + _spring[i], landing + _approach[i], landing, t);
            coin.Node.Position = new Vector3(at, 0f);

            // Pops out bigger than the counter's coin, shrinks to its size on the way in.
            var scale = t < 0.2f ? 0.4f + (0.8f * t / 0.2f) : 1.2f - (0.2f * (t - 0.2f) / 0.8f);
            coin.Node.LocalScale = new Vector3(scale, scale, 1f);
            coin.Enabled = true;
        }

        if (_bumpAge < BumpTime)
        {
            _bumpAge += dt;
            var left = 1f - MathF.Min(_bumpAge / BumpTime, 1f);
            counter.Node.LocalScale = _counterScale * (1f + (bump * left * left));
        }
    }

    // A punch: up at once, back to its own scale by the end.
    private void Arrived(int index)
    {
        _bumpAge = 0f;

        // Each coin a little higher than the one before, up to an octave.
        SoundBoard.Play(CueKind.Coin, MathF.Pow(2f, MathF.Min(index, 24) / 24f));
    }

    private static Vector2 Centre(RectTransform rect)
    {
        rect.GetScreenRect(out var min, out var max);
        return (min + max) * 0.5f;
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        var u = 1f - t;
        return (u * u * u * a) + (3f * u * u * t * b) + (3f * u * t * t * c) + (t * t * t * d);
    }
}
