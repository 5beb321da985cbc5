using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Feedback;

namespace DuoGates.Game.Scene;

/// The run's feedback: the size over each runner, the pool of gate popups and the pieces a saw cuts; the
/// finale's camera push on a platform hit.
internal static class FeedbackBuilder
{
    private const int Popups = 6;

    // Both lanes can meet a saw on the same frame: two bursts at once.
    private const int SawBursts = 2;
    private const float SizeLabelHeight = 0.5f;
    private const float PopupHeight = 0.95f;

    /// `showsGhost`: a lane runner's badge stays as a ghost's "0"; the thrower's goes while it has nothing.
    public static void SizeLabelFor(SceneContext ctx, CharController character, bool showsGhost = false)
    {
        var sizeLabel = character.Node.AddComponent<SizeLabel>();
        sizeLabel.character = character;
        sizeLabel.showsGhost = showsGhost;
        sizeLabel.label = Label(ctx, character.Node.Parent ?? ctx.Level, character.Node.Name + " size", SizeLabelHeight);
        sizeLabel.plate = Shapes.Mesh(sizeLabel.label.Node, new MeshPart("Badge", PrimitiveMesh.Cube, ctx.Palette.SizeBadge)
        {
            At = new(0f, 0f, 0.06f),
            Scale = new(SizeLabelHeight * 1.4f, SizeLabelHeight * 1.3f, 0.02f),
        }).Node;
    }

    /// The see-through figure a lane runner leaves on its lane while it is a ghost: a body and a head of its
    /// washed-out colour, at the runner's size at the start.
    public static void GhostLookFor(SceneContext ctx, CharController character, Material color)
    {
        var look = character.Node.AddComponent<GhostLook>();
        look.character = character;
        var figure = ctx.World.CreateNode(character.Node.Name + " ghost", character.Node.Parent ?? ctx.Level);
        Shapes.Mesh(figure, new MeshPart("Ghost body", PrimitiveMesh.Capsule, color) { At = new(0f, 1.1f, 0f), Scale = new(0.75f, 0.55f, 0.75f) });
        Shapes.Mesh(figure, new MeshPart("Ghost head", PrimitiveMesh.Sphere, color) { At = new(0f, 1.95f, 0f), Scale = new(0.55f, 0.55f, 0.55f) });
        look.figure = figure;
    }

    /// The camera's push towards each platform hit of the finale.
    public static void HitPush(SceneContext ctx) => ctx.Camera.AddComponent<PlatformHitPush>().camera = ctx.Camera;

    public static void GatePopups(SceneContext ctx, Node parent)
    {
        var holder = ctx.World.CreateNode("Gate popups", parent);
        var popups = holder.AddComponent<GatePopups>();
        for (var i = 0; i < Popups; i++)
        {
            popups.pool.Add(Label(ctx, holder, "Popup", PopupHeight));
        }
    }

    public static void SawPieces(SceneContext ctx, Node parent)
    {
        var holder = ctx.World.CreateNode("Saw pieces", parent);
        var show = holder.AddComponent<SawPieces>();
        // The count comes from the component just added, so two bursts' worth of pieces exist;
        // changing piecesPerBurst later does not resize this pool.
        for (var i = 0; i < SawBursts * show.piecesPerBurst; i++)
        {
            show.pieces.Add(Shapes.Mesh(holder, new MeshPart("Piece", PrimitiveMesh.Cube, ctx.Palette.FallingPart) { CastsBlob = true }).Node);
        }
    }

    internal static OutlinedLabel Label(SceneContext ctx, Node parent, string name, float size)
    {
        var node = ctx.World.CreateNode(name, parent);
        var label = node.AddComponent<OutlinedLabel>();
        label.viewer = ctx.Camera;
        label.face = Text(node, "Text", size, Vector3.Zero);
        // Four further copies of the text form the outline, each placed by its index and the text
        // size.
        label.outline = new TextLabel3D[4];
        for (var i = 0; i < label.outline.Length; i++)
        {
            label.outline[i] = Text(node, "Outline", size, OutlinedLabel.OutlineOffset(i, size));
        }

        return label;
    }

    private static TextLabel3D Text(Node parent, string name, float size, Vector3 at)
    {
        var text = Shapes.Group(parent, name, at).AddComponent<TextLabel3D>();
        text.Size = size;
        return text;
    }
}
