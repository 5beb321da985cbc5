namespace DuoGates.Engine.Rendering;

/// <summary>A named picture: the whole of a texture.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture Texture { get; }
}
