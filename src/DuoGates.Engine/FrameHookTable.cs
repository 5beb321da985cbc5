using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DuoGates.Engine;

/// <summary>
/// Which frame hooks a component type overrides, found once per type. Most components of a scene (renderers,
/// colliders, UI parts) have none, so the frame loop walks only the ones that do.
/// </summary>
internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Types = new();

    public static (bool Update, bool LateUpdate) For([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (!Types.TryGetValue(type, out var hooks))
        {
            hooks = (Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate"));
            Types.TryAdd(type, hooks);
        }

        return hooks;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type of the walk derives from Component, whose annotation keeps the methods of each one.")]
    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string hook)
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
