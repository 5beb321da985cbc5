using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Progress;

namespace DuoGates.Game.Scene;

/// The skin pieces of the two lane characters and the enablers that switch them. Every character wears a
/// white band over the chest (the part a painting skin colours, through "_Color"); object skins add a hat,
/// a cape or a crown, hidden until worn.
internal sealed class SkinPieces
{
    private readonly SceneContext _ctx;
    private readonly Node _root;
    private readonly List<Node> _bands = [];

    public SkinPieces(SceneContext ctx)
    {
        _ctx = ctx;
        _root = ctx.World.CreateNode("Skin Pieces", ctx.Level);
        foreach (var character in LaneCharacters())
        {
            var chest = Part(character, "Chest");
            var band = Attach(character.Node.Name + " band", chest, visible: true);
            Shapes.Mesh(band, Painted("Band", PrimitiveMesh.Sphere, Color.White) with { At = new(0f, -0.06f, 0f), Scale = new(0.9f, 0.5f, 0.9f) });
            _bands.Add(band);
        }
    }

    /// Puts the skin's enabler on its menu button.
    public void AddEnabler(Node button, SkinDefinition skin)
    {
        if (skin.Kind == SkinKind.Painting)
        {
            var painting = button.AddComponent<SkinUnlockByPainting>();
            painting.parentNodesOfMeshRenderers.AddRange(_bands);
            painting.skinColor = skin.Color;
            return;
        }

        var objects = button.AddComponent<SkinUnlockerByEnablingObj>();
        foreach (var character in LaneCharacters())
        {
            foreach (var shape in skin.Objects)
            {
                var piece = shape switch
                {
                    SkinShape.Hat => Hat(character, skin),
                    SkinShape.Cape => Cape(character, skin),
                    SkinShape.Crown => Crown(character, skin),
                    _ => throw new ArgumentOutOfRangeException(nameof(skin), shape, "not an object a character can wear"),
                };
                piece.SetActive(false);
                objects.skin.Add(piece);
            }
        }
    }

    private CharController[] LaneCharacters() => [_ctx.Left, _ctx.Right];

    private Node Hat(CharController character, SkinDefinition skin)
    {
        var hat = Attach(character.Node.Name + " " + skin.Name, Part(character, "Head"), visible: false);
        Shapes.Mesh(hat, Painted("Brim", PrimitiveMesh.Cylinder, skin.Color) with { At = new(0f, 0.24f, 0f), Scale = new(0.6f, 0.025f, 0.6f) });
        Shapes.Mesh(hat, Painted("Top", PrimitiveMesh.Cylinder, skin.Color) with { At = new(0f, 0.42f, 0f), Scale = new(0.38f, 0.17f, 0.38f) });
        Shapes.Mesh(hat, Painted("Ribbon", PrimitiveMesh.Cylinder, new Color(1f, 0.77f, 0.16f, 1f)) with { At = new(0f, 0.3f, 0f), Scale = new(0.39f, 0.04f, 0.39f) });
        return hat;
    }

    private Node Cape(CharController character, SkinDefinition skin)
    {
        // The characters run towards +x, so the back is on the -x side of the chest.
        var cape = Attach(character.Node.Name + " " + skin.Name, Part(character, "Chest"), visible: false);
        Shapes.Mesh(cape, Painted("Cloth", PrimitiveMesh.Cube, skin.Color) with { At = new(-0.42f, -0.4f, 0f), Scale = new(0.05f, 0.95f, 0.72f) });
        Shapes.Mesh(cape, Painted("Collar", PrimitiveMesh.Cube, new Color(1f, 0.77f, 0.16f, 1f)) with { At = new(-0.36f, 0.12f, 0f), Scale = new(0.1f, 0.08f, 0.6f) });
        return cape;
    }

    private Node Crown(CharController character, SkinDefinition skin)
    {
        var crown = Attach(character.Node.Name + " " + skin.Name, Part(character, "Head"), visible: false);
        Shapes.Mesh(crown, Painted("Ring", PrimitiveMesh.Cylinder, skin.Color) with { At = new(0f, 0.3f, 0f), Scale = new(0.42f, 0.07f, 0.42f) });
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            Shapes.Mesh(crown, Painted("Point " + i, PrimitiveMesh.Cone, skin.Color) with { At = new(0.17f * MathF.Cos(a), 0.44f, 0.17f * MathF.Sin(a)), Scale = new(0.1f, 0.16f, 0.1f) });
        }

        return crown;
    }

    private Node Attach(string name, Node part, bool visible)
    {
        var node = _ctx.World.CreateNode(name, _root);
        var attachment = node.AddComponent<SkinAttachment>();
        attachment.target = part;
        attachment.visibleWith = part.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        node.SetActive(visible);
        return node;
    }

    /// A skin piece's mesh gets a material of its own, named after it, in the colour the skin gives.
    private static MeshPart Painted(string name, PrimitiveMesh mesh, Color color) =>
        new(name, mesh, new Material(name, color, Material.LegacyColorProperty));

    /// A named part of the character's upper body, as the character builder lays it out.
    private static Node Part(CharController character, string name)
    {
        var upper = character.upperBodyPoint;
        for (var i = 0; i < upper.ChildCount; i++)
        {
            if (upper.GetChild(i).Name == name)
            {
                return upper.GetChild(i);
            }
        }

        throw new InvalidOperationException($"scene: {character.Node.Name} has no '{name}' under its upper body for the skin pieces");
    }
}
