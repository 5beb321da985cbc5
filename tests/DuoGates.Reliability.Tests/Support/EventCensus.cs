/*
 * Turns the handler counts of a fixed list of static game events into one string. The soak test
 * takes it after each scene load and compares it with the first, so a handler left behind by an
 * unloaded scene shows up as a higher number beside its event's name. The names are grouped by
 * declaring type because the lookup needs both.
 */
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Testing;

namespace DuoGates.Reliability.Tests.Support;

/// How many handlers every process-wide game event holds right now.
public static class EventCensus
{
    /// <summary>
    /// The lists are kept by hand: an event missing here is not counted. nameof makes a renamed
    /// event a compile error instead of a failed lookup.
    /// </summary>
    private static readonly string[] GameEvents =
    [
        nameof(GameActions.NormalObstacleColl), nameof(GameActions.GameFinishAnimationStarted), nameof(GameActions.BossRunningStarted),
        nameof(GameActions.BossHitTheMax), nameof(GameActions.GameEndedWithWinning), nameof(GameActions.GameFailed), nameof(GameActions.GameStarted),
    ];

    private static readonly string[] FlightEvents =
    [
        nameof(IntermediateObjectActions.IntermediateObjectArrivedSuccessfully),
        nameof(IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully),
    ];

    private static readonly string[] SoundEvents = [nameof(SoundManager.Play), nameof(SoundManager.PlaySpecificSound)];

    private static readonly string[] VibrationEvents = [nameof(VibrationManager.Vibrate), nameof(VibrationManager.VibrationSpecific)];

    /// "event=count" for every event, in a fixed order, so two takes compare as strings.
    public static string Take()
    {
        var parts = new List<string>();
        foreach (var name in GameEvents)
        {
            // Gives parts such as "GameStarted=2"; the type is not included, so names must differ
            // between the lists.
            parts.Add($"{name}={EventListeners.Count(typeof(GameActions), name)}");
        }

        foreach (var name in FlightEvents)
        {
            parts.Add($"{name}={EventListeners.Count(typeof(IntermediateObjectActions), name)}");
        }

        foreach (var name in SoundEvents)
        {
            parts.Add($"{name}={EventListeners.Count(typeof(SoundManager), name)}");
        }

        foreach (var name in VibrationEvents)
        {
            parts.Add($"{name}={EventListeners.Count(typeof(VibrationManager), name)}");
        }

        return string.Join(", ", parts);
    }
}
