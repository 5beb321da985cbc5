using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// Materials of the gates and their hazards. The panels themselves use the two gate materials of the tuning.
internal sealed class GateFieldPalette
{
    public Material Frame { get; } = Make("gate frame", Color.FromBytes(250, 250, 250));

    public Material Arrow { get; } = Make("gate arrow", Color.White, unlit: true);

    public Material GoodPost { get; } = Make("good post", Color.FromBytes(21, 101, 192));

    public Material BadPost { get; } = Make("bad post", Color.FromBytes(198, 40, 40));

    public Material Stripe { get; } = Make("gate stripe", Color.FromBytes(255, 255, 255));

    public Material Steel { get; } = Make("steel", Color.FromBytes(176, 190, 197));

    public Material DarkSteel { get; } = Make("dark steel", Color.FromBytes(69, 90, 100));

    public Material Spike { get; } = Make("spike", Color.FromBytes(211, 47, 47));

    public Material Hazard { get; } = Make("hazard", Color.FromBytes(255, 193, 7));

    public Material Blade { get; } = Make("blade", Color.FromBytes(224, 224, 224));

    /// See-through streaks over a panel, so it reads as glass.
    public Material Sheen { get; } = Make("panel sheen", new Color(1f, 1f, 1f, 0.28f), unlit: true);

    private static Material Make(string name, Color color, bool unlit = false) => new(name, color, Material.BaseColorProperty, unlit);
}
