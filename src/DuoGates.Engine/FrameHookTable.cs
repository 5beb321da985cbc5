using System.Collections.Concurrent;
using System.Reflection;

namespace DuoGates.Engine;

/// <summary>
/// Which frame hooks a component type overrides, found once per type. Most components of a scene (renderers,
/// colliders, UI parts) have none, so the frame loop walks only the ones that do.
/// </summary>
internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Types = new();

    public static (bool Update, bool LateUpdate) For(Type type) => Types.GetOrAdd(type, Find);

    private static (bool Update, bool LateUpdate) Find(Type type) =>
        (Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate"));

    private static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
