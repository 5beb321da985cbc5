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
    public static Node Rect(Node parent, string name, Box box)
    {
        var node = parent.World.CreateNode(name, parent);
        node.LocalPosition = new Vector3(box.X, box.Y, 0f);
        node.AddComponent<RectTransform>().Size = new Vector2(box.Width, box.Height);
        return node;
    }

    public static UIImage Image(Node parent, string name, Box box, Sprite sprite, Color color)
    {
        var image = Rect(parent, name, box).AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static UIText Text(Node parent, string name, Box box, Label look)
    {
        var label = Rect(parent, name, box).AddComponent<UIText>();
        label.Text = look.Text;
        label.FontSize = look.FontSize;
        label.Color = look.Color;
        label.Alignment = look.Alignment;
        label.OutlineColor = look.OutlineColor;
        label.OutlineWidth = look.OutlineWidth;
        return label;
    }

    /// Keeps the rectangle at a corner, an edge or the centre of its parent when a wide window grows it.
    public static Node Anchored(Node node, Vector2 anchor)
    {
        node.GetComponent<RectTransform>()!.AnchorAt(anchor);
        return node;
    }

    /// Grows the rectangle with its parent: a screen or a backdrop that covers the whole window.
    public static Node Stretched(Node node)
    {
        node.GetComponent<RectTransform>()!.Stretch();
        return node;
    }

    public static UIButton Button(Node node, Action onClick)
    {
        var button = node.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// A button drawn as a disc or a round icon: the focus ring goes round it.
    public static UIButton RoundButton(Node node, Action onClick)
    {
        var button = Button(node, onClick);
        button.IsRound = true;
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

/// A rectangle's centre relative to its parent's centre, and its size, in canvas pixels.
internal readonly record struct Box(float X, float Y, float Width, float Height);

/// What a text rectangle says and how: centred unless told otherwise.
internal sealed record Label(string Text, float FontSize, Color Color)
{
    public TextAlignment Alignment { get; init; } = TextAlignment.Center;

    public Color OutlineColor { get; init; }

    public float OutlineWidth { get; init; }

    /// The same words in a dark ring, for text that lies straight on the level with no backing of its own.
    public Label Outlined(float width = 3f) => this with { OutlineColor = InterfaceSprites.Ink, OutlineWidth = width };
}
