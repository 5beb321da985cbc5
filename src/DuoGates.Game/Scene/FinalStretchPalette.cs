/*
 * Each instance makes its own materials once, and FinalStretchBuilder shares one instance between
 * the platform template and the wall. Changing a material itself therefore changes every part that
 * uses it.
 */
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// Materials of the final stretch. The coloured platform parts get their hue per platform through overrides.
internal sealed class FinalStretchPalette
{
    public Material PlatformBase { get; } = Make("platform base", Color.FromBytes(236, 239, 241));

    /// <summary>
    /// Shared by the slab, both rails and the racket's face, the parts listed in colorfulItems.
    /// </summary>
    public Material PlatformColour { get; } = Make("platform colour", Color.White);

    public Material RacketHandle { get; } = Make("racket handle", Color.FromBytes(141, 110, 99));

    public Material RacketRim { get; } = Make("racket rim", Color.FromBytes(55, 71, 79));

    public Material Wall { get; } = Make("boss wall", Color.FromBytes(121, 85, 72));

    public Material WallTrim { get; } = Make("boss wall trim", Color.FromBytes(255, 202, 40));

    private static Material Make(string name, Color color) => new(name, color, Material.BaseColorProperty);
}
