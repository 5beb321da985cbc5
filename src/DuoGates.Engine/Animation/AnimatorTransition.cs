namespace DuoGates.Engine.Animation;

/// <summary>
/// Leaves <see cref="From"/> (any state when null) for <see cref="To"/> when every condition holds, and, if
/// <see cref="AtClipEnd"/>, only once the current pass of the clip has ended.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] _conditions;

    public AnimatorTransition(string? from, string to, bool atClipEnd, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(conditions);
        From = from;
        To = to;
        AtClipEnd = atClipEnd;
        _conditions = conditions;
    }

    public string? From { get; }

    public string To { get; }

    public bool AtClipEnd { get; }

    public ReadOnlySpan<AnimatorCondition> Conditions => _conditions;
}
