using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Feedback;

namespace DuoGates.Game.Scene;

/// The shared materials of the level, one per purpose, so every builder paints with the same colours.
/// Builders with looks of their own add their own materials in their own files.
public sealed class ScenePalette
{
    public static readonly Color Sky = Color.FromBytes(126, 206, 250);

    public static readonly Color LeftColor = Color.FromBytes(255, 112, 67);

    public static readonly Color RightColor = Color.FromBytes(66, 165, 245);

    public static readonly Color MiddleColor = Color.FromBytes(171, 71, 188);

    public static readonly Color BossColor = Color.FromBytes(255, 202, 40);

    public Material Ground { get; } = Make("ground", Color.FromBytes(236, 239, 241));

    /// Each lane is tinted after its runner, so it is plain which finger-drag feeds which side.
    public Material LeftLane { get; } = Make("left lane", Color.FromBytes(255, 226, 210));

    public Material RightLane { get; } = Make("right lane", Color.FromBytes(214, 232, 252));

    public Material LaneLine { get; } = Make("lane line", Color.White);

    public Material Rail { get; } = Make("rail", Color.FromBytes(144, 164, 174));

    public Material Grass { get; } = Make("grass", Color.FromBytes(129, 199, 132));

    public Material LeftBody { get; } = Make("left body", LeftColor);

    public Material RightBody { get; } = Make("right body", RightColor);

    public Material MiddleBody { get; } = Make("middle body", MiddleColor);

    public Material BossBody { get; } = Make("boss body", BossColor);

    /// Head and hands: the same for everyone, so the body colour tells the characters apart.
    public Material Skin { get; } = Make("skin", Color.FromBytes(255, 224, 178));

    public Material Eyes { get; } = Make("eyes", Color.FromBytes(38, 50, 56));

    public Material Block { get; } = Make("block", Color.FromBytes(255, 241, 118));

    public Material GoodEffect { get; } = Make("good effect", Color.FromBytes(102, 187, 106), unlit: true);

    /// Behind the size over a runner's head.
    /// The see-through figures of lane runners that are ghosts.
    public Material LeftGhost { get; } = Make("left ghost", GhostLook.GhostColor(LeftColor));

    public Material RightGhost { get; } = Make("right ghost", GhostLook.GhostColor(RightColor));

    public Material SizeBadge { get; } = Make("size badge", Color.FromBytes(38, 42, 58), unlit: true);

    public Material BadEffect { get; } = Make("bad effect", Color.FromBytes(239, 83, 80), unlit: true);

    public Material FallingPart { get; } = Make("falling part", Color.FromBytes(120, 144, 156));

    public Material BodyFor(Core.Side side) => side switch
    {
        Core.Side.Left => LeftBody,
        Core.Side.Right => RightBody,
        Core.Side.Middle => MiddleBody,
        Core.Side.Boss => BossBody,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "no character stands on this side"),
    };

    public static Color ColorFor(Core.Side side) => side switch
    {
        Core.Side.Left => LeftColor,
        Core.Side.Right => RightColor,
        Core.Side.Middle => MiddleColor,
        Core.Side.Boss => BossColor,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "no character stands on this side"),
    };

    private static Material Make(string name, Color color, bool unlit = false) =>
        new(name, color, Material.BaseColorProperty, unlit);
}
