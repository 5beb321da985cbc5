using System.Collections.Concurrent;
using System.Reflection;

namespace DuoGates.Engine;

/// <summary>Builds the clone of a subtree for <see cref="Node.Instantiate"/>.</summary>
internal static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EditorFields = new();

    public static Node Clone(Node original, Node? parent)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"\"{original.Name}\" is destroyed and cannot be cloned");
        }

        var world = original.World;
        var context = new CloneContext();
        var nodes = new List<(Node Original, Node Clone)>();

        // The clone root starts inactive so no hook runs before every field is in place.
        var root = world.CreateNodeInternal(original.Name, parent, activeSelf: false);
        if (parent is null)
        {
            root.LocalPosition = original.Position;
            root.LocalRotation = original.Rotation;
            root.LocalScale = original.LossyScale;
        }
        else
        {
            CopyLocalPose(original, root);
        }

        root.Tag = original.Tag;
        context.Add(original, root);
        nodes.Add((original, root));
        CloneChildren(original, root, context, nodes);

        var components = new List<(Component Original, Component Clone)>();
        foreach (var (source, clone) in nodes)
        {
            var list = source.Components;
            for (var i = 0; i < list.Count; i++)
            {
                var from = list[i];
                var to = (Component)Activator.CreateInstance(from.GetType())!;
                to.SetEnabledSilently(from.Enabled);
                clone.AddExisting(to);
                context.Add(from, to);
                components.Add((from, to));
            }
        }

        foreach (var (from, to) in components)
        {
            var fields = FieldsOf(from.GetType());
            for (var i = 0; i < fields.Length; i++)
            {
                fields[i].SetValue(to, context.Copy(fields[i].GetValue(from)));
            }
        }

        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>The [EditorField] fields of a component type and its base types, public or not.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => EditorFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var declared = current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            for (var i = 0; i < declared.Length; i++)
            {
                if (declared[i].IsDefined(typeof(EditorFieldAttribute), inherit: false))
                {
                    fields.Add(declared[i]);
                }
            }
        }

        return [.. fields];
    });

    private static void CloneChildren(Node source, Node clone, CloneContext context, List<(Node, Node)> nodes)
    {
        for (var i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            var copy = clone.World.CreateNodeInternal(child.Name, clone, child.ActiveSelf);
            CopyLocalPose(child, copy);
            copy.Tag = child.Tag;
            context.Add(child, copy);
            nodes.Add((child, copy));
            CloneChildren(child, copy, context, nodes);
        }
    }

    private static void CopyLocalPose(Node from, Node to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }
}
