using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DuoGates.Engine.Animation;

/// <summary>The public parameterless method an animation event calls on a component type, found once per type and name.</summary>
internal static class AnimationEventMethods
{
    private static readonly Dictionary<(Type Type, string Name), MethodInvoker?> Methods = [];

    public static MethodInvoker? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        if (!Methods.TryGetValue((type, name), out var invoker))
        {
            var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            invoker = method is null ? null : MethodInvoker.Create(method);
            Methods[(type, name)] = invoker;
        }

        return invoker;
    }
}
