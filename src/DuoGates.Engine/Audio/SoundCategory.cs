namespace DuoGates.Engine.Audio;

/// <summary>The mixer's groups, each with a volume of its own.</summary>
public enum SoundCategory
{
    Music,
    Effects,
    Interface,
}
