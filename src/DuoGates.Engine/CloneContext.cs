using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DuoGates.Engine;

/// <summary>
/// The original-to-clone map of one <see cref="Node.Instantiate"/>: nodes and components inside the
/// original subtree map to their counterparts; everything else maps to itself.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal CloneContext()
    {
    }

    /// <summary>The clone's counterpart of a node or component of the original subtree; anything else unchanged.</summary>
    public T Remap<T>(T value)
        where T : class? =>
        value is not null && _map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>
    /// Copies a field value for the clone: nodes and components remapped, <see cref="ICloneableField"/>
    /// values cloned, arrays and lists copied element by element, delegates rebound to remapped targets;
    /// other values shared (or copied, for value types).
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "Only List<T> is made here, and the dependency above keeps its constructors for every T.")]
    public object? Copy(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case Node or Component:
                return Remap(value);
            case ICloneableField cloneable:
                return cloneable.CloneFor(this);
            case Delegate callback:
                return RemapDelegate(callback);
            case Array array:
                return CopyArray(array);
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            for (var i = 0; i < source.Count; i++)
            {
                copy.Add(Copy(source[i]));
            }

            return copy;
        }

        return value;
    }

    /// <summary>Rebinds a delegate whose target is a remapped node or component; closures stay shared.</summary>
    public Delegate RemapDelegate(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var calls = callback.GetInvocationList();
        if (calls.Length == 1)
        {
            return RemapSingle(callback);
        }

        Delegate? combined = null;
        for (var i = 0; i < calls.Length; i++)
        {
            combined = Delegate.Combine(combined, RemapSingle(calls[i]));
        }

        return combined!;
    }

    internal void Add(object original, object clone) => _map.Add(original, clone);

    internal void Clear() => _map.Clear();

    private Delegate RemapSingle(Delegate callback)
    {
        var target = callback.Target;
        if (target is null || !_map.TryGetValue(target, out var mapped))
        {
            return callback;
        }

        return Delegate.CreateDelegate(callback.GetType(), mapped, callback.Method);
    }

    private Array CopyArray(Array source)
    {
        var copy = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            copy.SetValue(Copy(source.GetValue(i)), i);
        }

        return copy;
    }
}
