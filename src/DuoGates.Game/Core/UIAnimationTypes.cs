namespace DuoGates.Game.Core;

/// Animations an interface element allows; combinable bits.
[Flags]
public enum UIAnimationTypes
{
    None = 0,
    MoveLeft = 1,
    MoveRight = 2,
    MoveUp = 4,
    MoveDown = 8,
    FadeOut = 16,
    FadeLoop = 32,
}
