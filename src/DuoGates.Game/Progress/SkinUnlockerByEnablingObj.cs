using DuoGates.Engine;

namespace DuoGates.Game.Progress;

/// A skin made of extra objects (a hat, a cape) that are shown while it is worn.
public sealed class SkinUnlockerByEnablingObj : Component, ISkin
{
    [EditorField] public List<Node> skin = [];

    public void EnableSkin()
    {
        foreach (var node in skin)
        {
            node.SetActive(true);
        }
    }

    public void DisableSkin()
    {
        foreach (var node in skin)
        {
            node.SetActive(false);
        }
    }
}
