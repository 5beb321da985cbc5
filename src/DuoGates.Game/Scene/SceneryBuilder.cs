using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Level;

namespace DuoGates.Game.Scene;

/// The country beside the track: pine trees, rocks and a white fence on both sides, and hills on the
/// horizon. A few meshes many times over (the renderer draws each mesh's copies in one call); where
/// each piece stands is the `Scenery` component's affair, from the level's number.
internal static class SceneryBuilder
{
    private const int TreesASide = 10;
    private const int RocksASide = 9;
    private const int FencePostsASide = 40;
    private const float FenceGap = 4f;

    private static readonly Material Trunk = new("trunk", Color.FromBytes(121, 85, 72), Material.BaseColorProperty);
    private static readonly Material Pine = new("pine", Color.FromBytes(46, 125, 50), Material.BaseColorProperty);
    private static readonly Material PineLight = new("pine light", Color.FromBytes(76, 160, 80), Material.BaseColorProperty);
    private static readonly Material Rock = new("rock", Color.FromBytes(158, 158, 158), Material.BaseColorProperty);
    private static readonly Material Fence = new("fence", Color.FromBytes(250, 250, 250), Material.BaseColorProperty);
    private static readonly Material Hill = new("hill", Color.FromBytes(96, 170, 110), Material.BaseColorProperty);
    private static readonly Material FarHill = new("far hill", Color.FromBytes(120, 170, 190), Material.BaseColorProperty);

    public static void Build(SceneContext ctx, Node track, float edge)
    {
        var world = ctx.World;
        var holder = world.CreateNode("Scenery", track);
        var scenery = holder.AddComponent<Scenery>();
        scenery.edge = edge;

        // The finale's camera watches from this side: its pieces sink out of its way when the finale starts.
        scenery.nearSign = ctx.CameraSideView.Position.Z >= 0f ? 1f : -1f;
        var near = world.CreateNode("Near side", holder);
        var far = world.CreateNode("Far side", holder);
        scenery.nearSide = near;

        for (var i = 0; i < TreesASide; i++)
        {
            scenery.nearTrees.Add(Tree(near));
            scenery.farTrees.Add(Tree(far));
        }

        for (var i = 0; i < RocksASide; i++)
        {
            scenery.nearRocks.Add(Stone(near));
            scenery.farRocks.Add(Stone(far));
        }

        for (var i = 0; i < FencePostsASide; i++)
        {
            scenery.nearFence.Add(FencePiece(near));
            scenery.farFence.Add(FencePiece(far));
        }

        scenery.loopLength = FencePostsASide * FenceGap;
        Horizon(holder);
    }

    private static Node Tree(Node parent)
    {
        var tree = parent.World.CreateNode("Tree", parent);
        Shapes.Mesh(tree, new MeshPart("Trunk", PrimitiveMesh.Cylinder, Trunk) { At = new(0f, 0.6f, 0f), Scale = new(0.35f, 0.6f, 0.35f) });
        Shapes.Mesh(tree, new MeshPart("Crown", PrimitiveMesh.Cone, Pine) { At = new(0f, 2.1f, 0f), Scale = new(2.2f, 2.2f, 2.2f) });
        Shapes.Mesh(tree, new MeshPart("Top", PrimitiveMesh.Cone, PineLight) { At = new(0f, 3.3f, 0f), Scale = new(1.5f, 1.6f, 1.5f) });
        return tree;
    }

    private static Node Stone(Node parent)
    {
        var stone = parent.World.CreateNode("Rock", parent);
        Shapes.Mesh(stone, new MeshPart("Stone", PrimitiveMesh.Sphere, Rock) { At = new(0f, 0.2f, 0f), Scale = new(1.2f, 0.7f, 0.9f) });
        return stone;
    }

    // A post and the rail to the next post.
    private static Node FencePiece(Node parent)
    {
        var piece = parent.World.CreateNode("Fence", parent);
        Shapes.Mesh(piece, new MeshPart("Post", PrimitiveMesh.Cube, Fence) { At = new(0f, 0.45f, 0f), Scale = new(0.16f, 0.9f, 0.16f) });
        Shapes.Mesh(piece, new MeshPart("Rail", PrimitiveMesh.Cube, Fence) { At = new(FenceGap / 2f, 0.65f, 0f), Scale = new(FenceGap, 0.1f, 0.08f) });
        return piece;
    }

    // Far enough that they do not need to pass by: low domes across the end of the field and beyond it.
    private static void Horizon(Node parent)
    {
        var hills = parent.World.CreateNode("Horizon", parent);
        float[] across = [-110f, -60f, -20f, 25f, 70f, 115f];
        for (var i = 0; i < across.Length; i++)
        {
            var far = i % 2 == 0;
            Shapes.Mesh(hills, new MeshPart("Hill", PrimitiveMesh.Sphere, far ? FarHill : Hill)
            {
                At = new(far ? 330f : 300f, -4f, across[i]),
                Scale = new(60f, far ? 40f : 28f, 70f),
            });
        }
    }
}
