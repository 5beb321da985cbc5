namespace DuoGates.Game.Progress;

/// How a skin shows on the characters: a new shirt colour, or extra objects worn over the body.
public enum SkinKind
{
    Painting,
    Objects,
}
