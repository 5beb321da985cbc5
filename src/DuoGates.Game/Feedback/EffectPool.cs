using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Game.Feedback;

/// The gate bursts of a level, cloned from their templates when the level is built and played again and
/// again: a gate hit takes a burst that has ended instead of cloning one (a clone costs kilobytes).
public sealed class EffectPool : Component
{
    /// Bursts made ahead per effect: more than ever show at once in a level; a busier moment clones more.
    public const int MadeAhead = 6;

    /// The resource names of the effects to make ahead.
    [EditorField]
    public List<string> effects = [];

    private readonly Dictionary<string, List<EffectPop>> _bursts = [];

    public static EffectPool Instance { get; private set; } = null!;

    /// Bursts of that effect made so far, playing or not.
    internal int CountOf(string effect) => _bursts.TryGetValue(effect, out var list) ? list.Count : 0;

    /// Plays a burst of the effect at `at`.
    public void Play(string effect, Vector3 at)
    {
        var list = ListOf(effect);
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Playing)
            {
                list[i].Play(at);
                return;
            }
        }

        Make(effect, list).Play(at);
    }

    protected override void OnCreate()
    {
        Instance = this;
        for (var e = 0; e < effects.Count; e++)
        {
            var list = ListOf(effects[e]);
            for (var i = 0; i < MadeAhead; i++)
            {
                Make(effects[e], list);
            }
        }
    }

    private List<EffectPop> ListOf(string effect)
    {
        if (!_bursts.TryGetValue(effect, out var list))
        {
            list = [];
            _bursts[effect] = list;
        }

        return list;
    }

    private static EffectPop Make(string effect, List<EffectPop> list)
    {
        var clone = Node.Instantiate(Platform.Resources.Load(effect));
        var pop = clone.GetComponent<EffectPop>()
            ?? throw new InvalidOperationException($"effect '{effect}' carries no EffectPop");
        clone.SetActive(false);
        list.Add(pop);
        return pop;
    }
}
