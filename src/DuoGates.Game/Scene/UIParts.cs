using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.UI;

namespace DuoGates.Game.Scene;

/// Small helpers for laying out the interface: rectangles placed by their centre relative to the parent,
/// with a picture, a label, a click action or the animated-element component on them.
internal static class UIParts
{
    public static Node Rect(Node parent, string name, float x, float y, float width, float height)
    {
        var node = parent.World.CreateNode(name, parent);
        node.LocalPosition = new Vector3(x, y, 0f);
        node.AddComponent<RectTransform>().Size = new Vector2(width, height);
        return node;
    }

    public static UIImage Image(Node parent, string name, float x, float y, float width, float height, Sprite sprite, Color color)
    {
        var node = Rect(parent, name, x, y, width, height);
        var image = node.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static UIText Text(Node parent, string name, float x, float y, float width, float height, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var node = Rect(parent, name, x, y, width, height);
        var label = node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static UIButton Button(Node node, Action onClick)
    {
        var button = node.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// The animated-element component on the node itself, which is also its root.
    public static UIElementController Element(Node node, UIAnimationTypes types = UIAnimationTypes.None)
    {
        var element = node.AddComponent<UIElementController>();
        element.parentObj = node;
        element.types = types;
        return element;
    }
}
