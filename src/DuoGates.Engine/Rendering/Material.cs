namespace DuoGates.Engine.Rendering;

/// <summary>A shared surface description; renderers point at it and clones share it.</summary>
public sealed class Material
{
    /// <summary>The colour property of the lit shader.</summary>
    public const string BaseColorProperty = "_BaseColor";

    /// <summary>The colour property of the older, simpler shaders.</summary>
    public const string LegacyColorProperty = "_Color";

    public Material(string name, Color color, string colorProperty = BaseColorProperty, bool unlit = false)
    {
        Name = name;
        Color = color;
        ColorProperty = colorProperty;
        Unlit = unlit;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>The name under which this material's colour can be overridden per renderer.</summary>
    public string ColorProperty { get; set; }

    public bool Unlit { get; set; }
}
