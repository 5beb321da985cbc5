using DuoGates.Engine;
using DuoGates.Game.Core;

namespace DuoGates.Game.Characters;

/// Marks a body part that stretches with the character's width, and along which of its axes.
public sealed class CharPart : Component
{
    [EditorField]
    public ScaleMode mode;

    public ScaleMode Mode => mode;
}
