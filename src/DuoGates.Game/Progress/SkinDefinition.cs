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
    IReadOnlyList<SkinShape> Objects)
{
    /// The name as the player reads it: "TopHat" is "TOP HAT".
    public string Title => SpacedCapitals(Name);

    /// The score total that makes the skin available: the first one above its price.
    public int ScoreToEarn => Price + 1;

    internal static string SpacedCapitals(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(char.ToUpperInvariant(name[i]));
        }

        return text.ToString();
    }
}
