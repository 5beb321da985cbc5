using System.Numerics;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

/// <summary>Buttons for interface tests, each writing its name to <see cref="Clicks"/> when clicked.</summary>
public sealed class ClickLog
{
    public List<string> Clicks { get; } = [];

    public UIButton Button(string name, Node parent, Vector2 at, Vector2 size)
    {
        var node = parent.World.CreateNode(name, parent);
        node.Position = new Vector3(at, 0);
        node.AddComponent<RectTransform>().Size = size;
        var button = node.AddComponent<UIButton>();
        button.OnClick.AddListener(() => Clicks.Add(name));
        return button;
    }
}
