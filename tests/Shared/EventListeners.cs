using System.Reflection;

namespace DuoGates.Testing;

/// How many handlers a static event of the game holds, for checks that reloads do not pile them up.
public static class EventListeners
{
    // A static field-like event keeps its handlers in a private field of the same name.
    public static int Count(Type owner, string eventName)
    {
        var field = owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{owner.Name} has no event {eventName}");
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
