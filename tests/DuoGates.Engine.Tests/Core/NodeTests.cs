/*
 * Checks the node tree: world and local poses, reparenting, rotation conventions, lookup of
 * components and tags, and sibling order. Nodes are made directly in the fixture's world without
 * loading a scene. Poses, parents and order can be read back at once; only the removal of a
 * destroyed node needs a step. Poses are compared within a small tolerance because they pass
 * through float rotations.
 */
using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class NodeTests : CoreFixture
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain_and_is_recomputed_when_an_ancestor_moves()
    {
        var parent = World.CreateNode("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = World.CreateNode("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 about y turns +z into +x; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(Vector3.UnitX, child.Forward);

        parent.LocalPosition = new Vector3(0, 5, 0);
        // The rotation and scale are unchanged, so the offset is still (2, 0, 0), now added to (0,
        // 5, 0).
        Near(new Vector3(2, 5, 0), child.Position);

        child.Position = new Vector3(0, 5, 4);
        Near(new Vector3(0, 5, 4), child.Position);
        // The world offset is (0, 0, 4). The parent's turn maps local -x to world +z, and its
        // scale of 2 halves the length, which gives -2 on x.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);

        // Setting a world position again after the parent (or its parent) changed uses the new parent pose.
        var sibling = World.CreateNode("s", parent);
        parent.LocalScale = Vector3.One;
        // The same world position as before, but the parent's scale is now 1, so the local offset
        // must become -4. Skipping the write because the value looks unchanged would leave it at
        // -2.
        child.Position = new Vector3(0, 5, 4);
        Near(new Vector3(-4, 0, 0), child.LocalPosition);
        var grand = World.CreateNode("g");
        parent.SetParent(grand, keepWorldPose: false);
        grand.LocalPosition = new Vector3(0, 0, 3);
        sibling.Position = new Vector3(0, 5, 4);
        Near(new Vector3(0, 5, 4), sibling.Position);
        // The grandparent moves the parent to (0, 5, 3), so only 1 is left along world z, which is
        // local -x.
        Near(new Vector3(-1, 0, 0), sibling.LocalPosition);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_unless_told_otherwise()
    {
        var a = World.CreateNode("a");
        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalRotation = MathUtil.Euler(0, 0, 45);
        var b = World.CreateNode("b");
        b.LocalPosition = new Vector3(5, 0, 0);
        b.LocalScale = new Vector3(2, 1, 1);

        b.SetParent(a);
        Near(new Vector3(5, 0, 0), b.Position);
        Near(new Vector3(2, 1, 1), b.LossyScale);
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b, World.Roots);

        var local = b.LocalPosition;
        // With the local pose kept and no parent left, the old local position becomes the world
        // position.
        b.SetParent(null, keepWorldPose: false);
        Near(local, b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        b.SetParent(a);
        // A node may not go under itself or its own descendant, as the parent chain would then
        // never end. The line above makes b a child of a first.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Rotations_compose_like_the_usual_engines()
    {
        var n = World.CreateNode("n");
        n.Rotate(Vector3.UnitY, 90);
        Near(Vector3.UnitX, n.Forward);
        n.Rotate(Vector3.UnitX, 90, Space.Self);
        // Forward was +x after the first turn. The second goes about the node's own x axis, which
        // now points along world -z, and so tips forward down to -y.
        Near(-Vector3.UnitY, n.Forward);

        var w = World.CreateNode("w");
        w.Rotate(Vector3.UnitY, 90);
        w.Rotate(Vector3.UnitX, 90, Space.World);
        // Forward already lies on the world x axis, so turning about that axis leaves it alone and
        // lifts right from -z to +y.
        Near(Vector3.UnitX, w.Forward);
        Near(Vector3.UnitY, w.Right);

        n.LookAt(new Vector3(3, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, n.Forward);
        Near(Vector3.UnitY, n.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var n = World.CreateNode("n");
        n.EulerAngles = new Vector3(x, y, z);
        var back = MathUtil.Euler(n.EulerAngles);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(back, n.Rotation)) > 0.99999f);
        Assert.Equal(new Vector3(x, y, z), MathUtil.ToEuler(MathUtil.Euler(x, y, z)), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_about_the_world_axes()
    {
        static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
        // In a quaternion product the right-hand factor acts first, so this reads z, then x, then
        // y.
        var expected = About(Vector3.UnitY, 45) * About(Vector3.UnitX, 30) * About(Vector3.UnitZ, 60);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, MathUtil.Euler(30, 45, 60))) > 0.99999f);
    }

    [Fact]
    public void Components_in_children_are_the_node_itself_then_active_descendants_depth_first()
    {
        var root = World.CreateNode("root");
        var a = World.CreateNode("a", root);
        var a1 = World.CreateNode("a1", a);
        var b = World.CreateNode("b", root);
        var hidden = World.CreateNode("hidden", root);
        World.CreateNode("underHidden", hidden).AddComponent<Probe>();
        // Added in a shuffled order, so the expected order can come only from the tree and not
        // from when components were added.
        foreach (var n in new[] { b, a1, a, root, hidden })
        {
            n.AddComponent<Probe>();
        }

        // A second probe on the same node, which is why "root" is listed twice.
        root.AddComponent<Probe>();
        hidden.SetActive(false);
        // Switching off the start node hides neither it nor its descendants: the search skips only
        // branches switched off below it.
        root.SetActive(false);

        var names = root.GetComponentsInChildren<Probe>().Select(p => p.Node.Name);
        Assert.Equal(["root", "root", "a", "a1", "b"], names);
        var all = root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Node.Name);
        Assert.Equal(["root", "root", "a", "a1", "b", "hidden", "underHidden"], all);
        Assert.Same(a.GetComponent<Probe>(), a.GetComponentInChildren<Probe>());
        Assert.Null(World.CreateNode("empty").GetComponentInChildren<Probe>());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void Find_with_tag_sees_active_nodes_only_and_forgets_destroyed_ones()
    {
        var first = World.CreateNode("first");
        first.Tag = "Good";
        var second = World.CreateNode("second");
        second.Tag = "Good";
        // Both nodes carry the tag; the one created first is returned.
        Assert.Same(first, World.FindWithTag("Good"));

        first.SetActive(false);
        Assert.Same(second, World.FindWithTag("Good"));
        Node.Destroy(second);
        World.Step(Frame);
        Assert.Null(World.FindWithTag("Good"));
        Assert.Null(World.FindWithTag("Bad"));

        first.SetActive(true);
        var all = new List<Node>();
        World.FindAllWithTag("Good", all);
        Assert.Equal([first], all);
    }

    [Fact]
    public void Sibling_index_orders_children_and_roots()
    {
        var parent = World.CreateNode("p");
        var a = World.CreateNode("a", parent);
        var b = World.CreateNode("b", parent);
        var c = World.CreateNode("c", parent);
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        // The index is the final position: taking a out of c, a, b and putting it at 2 gives c, b,
        // a.
        a.SiblingIndex = 2;
        Assert.Equal([c, b, a], Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Assert.Equal(0, parent.SiblingIndex);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y)
        {
            static float Gap(float a, float b)
            {
                // Measures around the circle, so 359.9995 and 0 differ by 0.0005 and not by almost
                // 360.
                var d = MathF.Abs(a - b) % 360f;
                return MathF.Min(d, 360f - d);
            }

            return Gap(x.X, y.X) < tolerance && Gap(x.Y, y.Y) < tolerance && Gap(x.Z, y.Z) < tolerance;
        }

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal vectors
        /// from getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
