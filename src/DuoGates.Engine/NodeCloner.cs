/*
 * Clones a node subtree in separate passes: snapshot the sources, create the nodes, create the
 * components, copy the editor fields, then give the root its active flag. The order matters
 * because a field may refer to any node or component of the subtree, so all clones must be
 * registered in the context before the first field is copied. The root stays inactive until the
 * last step, which holds back the activation of components attached on the way. Working lists are
 * reused per thread, while the reflected field lists are shared by all threads.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DuoGates.Engine;

/// <summary>Builds the clone of a subtree for <see cref="Node.Instantiate"/>.</summary>
internal static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EditorFields = new();

    // The lists and the map of a clone are kept for the next one: effects are cloned in play, and a
    // fresh set each time was most of what a busy frame allocated. Taken while in use, so a clone made
    // from inside a clone's copying gets a set of its own.
    [ThreadStatic]
    private static Scratch? _spare;

    public static Node Clone(Node original, Node? parent)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"\"{original.Name}\" is destroyed and cannot be cloned");
        }

        // IsDying also refuses a parent marked for destruction but not yet destroyed; an original
        // in that state can still be cloned. The worlds must match because the new nodes are
        // created in the original's world.
        if (parent is not null && (parent.IsDying || !ReferenceEquals(parent.World, original.World)))
        {
            throw new InvalidOperationException($"\"{parent.Name}\" cannot take the clone of \"{original.Name}\"");
        }

        var scratch = _spare ?? new Scratch();
        _spare = null;
        try
        {
            return Clone(original, parent, scratch);
        }
        finally
        {
            // Runs after a failure too: leftover entries would shift the indexes, and nodes[0]
            // would no longer be the new root. After a nested clone, the outer set replaces the
            // inner one as the spare.
            scratch.Clear();
            _spare = scratch;
        }
    }

    private static Node Clone(Node original, Node? parent, Scratch scratch)
    {
        var world = original.World;
        var context = scratch.Context;

        // Snapshot the original subtree first: the clone may be placed inside it.
        var sources = scratch.Sources;
        // Parents precede their children, so nodes[parentIndex] below already exists. A root A
        // with children B and D, where B has a child C, gives (A, -1), (B, 0), (C, 1), (D, 0).
        Collect(original, -1, sources);

        var nodes = scratch.Nodes;
        for (var i = 0; i < sources.Count; i++)
        {
            var (source, parentIndex) = sources[i];
            Node clone;
            if (parentIndex < 0)
            {
                // The clone root starts inactive so no hook runs before every field is in place.
                clone = world.CreateNodeInternal(source.Name, parent, activeSelf: false);
                // Without a parent, local and world pose coincide, so the source's world values go
                // in as local ones: local x 2 under an unrotated, unscaled parent at x 10 becomes
                // 12.
                if (parent is null)
                {
                    clone.LocalPosition = source.Position;
                    clone.LocalRotation = source.Rotation;
                    clone.LocalScale = source.LossyScale;
                }
                else
                {
                    CopyLocalPose(source, clone);
                }
            }
            else
            {
                clone = world.CreateNodeInternal(source.Name, nodes[parentIndex].Clone, source.ActiveSelf);
                CopyLocalPose(source, clone);
            }

            clone.Tag = source.Tag;
            context.Add(source, clone);
            nodes.Add((source, clone));
        }

        var root = nodes[0].Clone;
        var components = scratch.Components;
        foreach (var (source, clone) in nodes)
        {
            var list = source.Components;
            for (var i = 0; i < list.Count; i++)
            {
                var from = list[i];
                // The constructor runs, so fields without the attribute keep their initial values
                // instead of the source's.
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

        // For an inactive original this does nothing, as the root is already inactive. Under an
        // inactive parent the flag is set but no hooks run yet.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    /// <summary>The [EditorField] fields of a component type and its base types, public or not.</summary>
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (!EditorFields.TryGetValue(type, out var fields))
        {
            fields = FindEditorFields(type);
            // Two threads may both search the same type; the first array is kept, and the other
            // lists the same fields.
            EditorFields.TryAdd(type, fields);
        }

        return fields;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type of the walk derives from Component, whose annotation keeps the fields of each one.")]
    private static FieldInfo[] FindEditorFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits private fields of its bases, hence the walk level by
        // level. It stops before Component, whose enabled state is carried over separately.
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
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
    }

    private static void Collect(Node node, int parentIndex, List<(Node, int)> into)
    {
        var index = into.Count;
        into.Add((node, parentIndex));
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), index, into);
        }
    }

    private sealed class Scratch
    {
        public CloneContext Context { get; } = new();

        public List<(Node Node, int ParentIndex)> Sources { get; } = [];

        public List<(Node Original, Node Clone)> Nodes { get; } = [];

        public List<(Component Original, Component Clone)> Components { get; } = [];

        public void Clear()
        {
            Context.Clear();
            Sources.Clear();
            Nodes.Clear();
            Components.Clear();
        }
    }

    private static void CopyLocalPose(Node from, Node to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }
}
