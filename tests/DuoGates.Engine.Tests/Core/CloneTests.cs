/*
 * Checks what Node.Instantiate copies, what it redirects into the clone and what it goes on
 * sharing with the original. Linked holds one field of each kind that the cloner must treat in its
 * own way, and Wired is a field object that clones itself. The tests build small node trees, clone
 * them and compare both sides, covering references, placement, cloning into the original's own
 * subtree and cloning during a scene build.
 */
using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

public sealed class CloneTests : CoreFixture
{
    private sealed class Linked : Component
    {
        [EditorField] public Node? target;
        [EditorField] public Linked? peer;
        [EditorField] public List<Node> parts = [];
        [EditorField] public Component[] comps = [];
        [EditorField] public float speed;
        [EditorField] public Action? onHit;
        [EditorField] public Wired wired = new();
        [EditorField] private int _secret;
        /// <summary>
        /// Has no EditorField, so a clone keeps this initial 5 whatever the original was set to.
        /// </summary>
        public int notEditor = 5;

        public int Secret
        {
            get => _secret;
            set => _secret = value;
        }

        /// <summary>
        /// Changes the name of its own node, which shows which component a copied delegate is bound
        /// to.
        /// </summary>
        public void Hit() => Node.Name += "!";
    }

    private sealed class Wired : ICloneableField
    {
        public List<Component> listeners = [];

        /// <summary>
        /// Sends each listener through context.Remap, so those inside the cloned subtree become
        /// their copies while those outside stay as they are.
        /// </summary>
        public object CloneFor(CloneContext context)
        {
            var copy = new Wired();
            foreach (var l in listeners)
            {
                copy.listeners.Add(context.Remap(l));
            }

            return copy;
        }
    }

    [Fact]
    public void Editor_fields_are_copied_with_references_into_the_subtree_remapped_and_outside_ones_shared()
    {
        var outside = World.CreateNode("outside");
        var outsideComp = outside.AddComponent<Probe>();
        var original = World.CreateNode("orig");
        original.Tag = "Good";
        original.LocalPosition = new Vector3(1, 2, 3);
        var part = World.CreateNode("part", original);
        part.LocalScale = new Vector3(2, 2, 2);
        part.SetActive(false);
        var linked = original.AddComponent<Linked>();
        var partLinked = part.AddComponent<Linked>();
        partLinked.Enabled = false;
        linked.target = part;
        linked.peer = partLinked;
        // Each collection mixes a member of the subtree with an outside one, so remapping
        // everything or nothing would fail.
        linked.parts = [part, outside];
        linked.comps = [partLinked, outsideComp];
        linked.speed = 2.5f;
        linked.onHit = partLinked.Hit;
        linked.wired.listeners.Add(partLinked);
        linked.wired.listeners.Add(outsideComp);
        linked.Secret = 42;
        linked.notEditor = 9;

        var clone = Node.Instantiate(original);
        var cloneLinked = clone.GetComponent<Linked>()!;
        var clonePart = clone.GetChild(0);
        var clonePartLinked = clonePart.GetComponent<Linked>()!;

        Assert.Equal("orig", clone.Name);
        Assert.Equal("Good", clone.Tag);
        // The clone has no parent, so its world position equals the local one set on the original.
        Assert.Equal(new Vector3(1, 2, 3), clone.Position);
        Assert.Equal(new Vector3(2, 2, 2), clonePart.LocalScale);
        Assert.False(clonePart.ActiveSelf);
        Assert.False(clonePartLinked.Enabled);

        Assert.Same(clonePart, cloneLinked.target);
        Assert.Same(clonePartLinked, cloneLinked.peer);
        Assert.Equal([clonePart, outside], cloneLinked.parts);
        Assert.NotSame(linked.parts, cloneLinked.parts);
        Assert.Equal([clonePartLinked, (Component)outsideComp], cloneLinked.comps);
        Assert.Equal(2.5f, cloneLinked.speed);
        // The backing field is private but has EditorField, so it is copied as well.
        Assert.Equal(42, cloneLinked.Secret);
        Assert.Equal(5, cloneLinked.notEditor);
        Assert.NotSame(linked.wired, cloneLinked.wired);
        Assert.Equal([clonePartLinked, (Component)outsideComp], cloneLinked.wired.listeners);

        // The delegate was bound to the original part's component. The copy must call the cloned
        // part's, so only that name gains the "!".
        cloneLinked.onHit!();
        Assert.Equal("part!", clonePart.Name);
        Assert.Equal("part", part.Name);
    }

    [Fact]
    public void A_clone_under_a_parent_takes_the_local_pose_and_without_one_the_world_pose()
    {
        var holder = World.CreateNode("holder");
        holder.LocalPosition = new Vector3(0, 10, 0);
        var inner = World.CreateNode("inner", holder);
        inner.LocalPosition = new Vector3(1, 0, 0);
        var other = World.CreateNode("other");
        other.LocalPosition = new Vector3(100, 0, 0);

        // The world position is the holder's (0, 10, 0) plus (1, 0, 0), and the clone keeps it
        // without a parent.
        Assert.Equal(new Vector3(1, 10, 0), Node.Instantiate(inner).Position);
        var under = Node.Instantiate(inner, other);
        Assert.Same(other, under.Parent);
        // Here the local (1, 0, 0) is kept and added to the new parent's (100, 0, 0).
        Assert.Equal(new Vector3(101, 0, 0), under.Position);
    }

    [Fact]
    public void A_clone_placed_inside_its_own_original_copies_the_subtree_as_it_was()
    {
        var original = World.CreateNode("o");
        var slot = World.CreateNode("slot", original);
        World.CreateNode("leaf", slot);

        var clone = Node.Instantiate(original, slot);

        // The slot now holds the leaf and the clone.
        Assert.Equal(2, slot.ChildCount);
        Assert.Same(clone, slot.GetChild(1));
        Assert.Equal("slot", clone.GetChild(0).Name);
        // The copied slot has just the leaf. A copy that walked the live tree after attaching the
        // clone would find the clone in there too.
        Assert.Equal(1, clone.GetChild(0).ChildCount);
        Node.Destroy(original);
        // The clone lives below the original, so after this step it is destroyed along with it.
        World.Step(Frame);
        Assert.Throws<InvalidOperationException>(() => Node.Instantiate(original));
        Assert.True(clone.IsDestroyed);
    }

    [Fact]
    public void A_clone_made_while_building_a_scene_waits_for_the_build_like_every_node()
    {
        Load(w =>
        {
            var template = w.CreateNode("template");
            AddProbe(template).number = 3;
            var copy = Node.Instantiate(template);
            // Name and callback are set after Instantiate returns, yet the log shows both in use,
            // so the copy's creation had not run by then.
            copy.Name = "copy";
            copy.GetComponent<Probe>()!.onCreate = p => p.Record($"n{p.number}");
        });
        // The template finishes create and enable before the copy starts. The n3 entry shows that
        // number was copied, and only the first five entries are compared.
        Assert.Equal(["template.create", "template.enable", "copy.create", "copy.n3", "copy.enable"], Take()[..5]);
    }
}
