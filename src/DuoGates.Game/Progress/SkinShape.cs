namespace DuoGates.Game.Progress;

/// The shapes a skin is drawn with: its menu picture, and the pieces an object skin adds to the body.
public enum SkinShape
{
    Shirt,
    Hat,
    Cape,
    Crown,
}
