using DuoGates.Engine;

namespace DuoGates.Game.Progress;

/// One skin of Assets/skins.json. `Color` is the shirt colour of a painting skin and the colour of the
/// pieces of an object skin; `Objects` is empty for a painting skin.
public sealed record SkinDefinition(
    string Name,
    int Price,
    SkinShape PictureShape,
    Color PictureColor,
    SkinKind Kind,
    Color Color,
    IReadOnlyList<SkinShape> Objects);
