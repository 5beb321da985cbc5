/*
 * Checks how a canvas laid out at reference size adapts to windows of other shapes. The
 * constructor builds a world with one canvas, and tests add rectangles with Rect, call FitWindow
 * and then Step the world, since the checks on node positions come after a step. Expected places
 * are the reference place plus a share of the extra width: none at the left, half in the centre,
 * all of it at the right. Further cases cover nested and hidden canvases, moves by game code, and
 * clicks on shifted buttons.
 */
using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

/// A 540 x 960 reference canvas laid out in windows of other shapes.
public sealed class UILayoutTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInput _input = new();
    private readonly World _world;
    private readonly Node _canvas;

    public UILayoutTests()
    {
        _world = new World(WorldServices.ForTests(), _input);
        _canvas = _world.CreateNode("canvas");
        _canvas.AddComponent<Canvas>();
        var rect = _canvas.AddComponent<RectTransform>();
        rect.Size = new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);
        // A zero pivot puts the canvas origin at its lower corner, so child positions in the tests
        // read directly as canvas coordinates from 0 to 540 and 0 to 960.
        rect.Pivot = Vector2.Zero;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position is local to the parent and belongs to the reference layout; the anchor decides
    /// how the rectangle shifts when the parent's size differs from that.
    /// </summary>
    private RectTransform Rect(Node parent, Vector2 at, Vector2 size, Vector2 anchor)
    {
        var node = _world.CreateNode("rect", parent);
        node.LocalPosition = new Vector3(at, 0);
        var rect = node.AddComponent<RectTransform>();
        rect.Size = size;
        rect.AnchorAt(anchor);
        return rect;
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
        rect.GetScreenRect(out var min, out var max);
        return (min, max);
    }

    /// <summary>
    /// A 1920 by 1080 window is wider than the reference shape, so the scale is 1080 / 960 = 1.125
    /// and the width 1920 / 1.125, rounded to 1707. A 300 by 960 window is narrower, so the scale
    /// is 300 / 540 and the height grows to 1728.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(1080, 1920, 2f, 540, 960)]
    [InlineData(1920, 1080, 1.125f, 1707, 960)]
    [InlineData(2560, 1080, 1.125f, 2276, 960)]
    [InlineData(300, 960, 0.5556f, 540, 1728)]
    public void The_canvas_is_the_reference_scaled_by_the_height_or_by_the_width_when_narrower(
        int pixelWidth, int pixelHeight, float scale, int width, int height)
    {
        // Works on a bare ScreenInfo: the sizes are ready as soon as FitWindow returns, with no
        // world or step.
        var screen = new ScreenInfo();
        screen.FitWindow(pixelWidth, pixelHeight);
        Assert.Equal(scale, screen.Scale, 3);
        Assert.Equal(width, screen.Width);
        Assert.Equal(height, screen.Height);
    }

    [Fact]
    public void Anchored_rectangles_keep_to_their_corner_edge_or_centre_and_stretched_ones_span_the_canvas()
    {
        var topRight = Rect(_canvas, new Vector2(448, 916), new Vector2(168, 58), Anchor.TopRight);
        var centre = Rect(_canvas, new Vector2(270, 480), new Vector2(400, 300), Anchor.Centre);
        var topLeft = Rect(_canvas, new Vector2(90, 916), new Vector2(168, 58), Anchor.TopLeft);
        var backdrop = Rect(_canvas, new Vector2(270, 480), new Vector2(540, 960), Anchor.Centre);
        backdrop.Stretch();
        // Its parent is the centred panel, so (0, -100) is measured from the middle of that panel.
        var inPanel = Rect(centre.Node, new Vector2(0, -100), new Vector2(100, 40), Anchor.Bottom);
        var screen = Rect(_canvas, new Vector2(270, 480), new Vector2(540, 960), Anchor.Centre);
        screen.Stretch();
        var unanchored = _world.CreateNode("unanchored", screen.Node);
        unanchored.LocalPosition = new Vector3(0, -170, 0);
        unanchored.AddComponent<RectTransform>().Size = new Vector2(500, 74);
        var corner = Rect(screen.Node, new Vector2(210, 250), new Vector2(84, 84), Anchor.TopRight);

        _world.Screen.FitWindow(1920, 1080);
        _world.Step(Frame);

        // 1707 canvas units wide: 1167 more than the reference.
        Assert.Equal(new Vector2(448 + 1167, 916), new Vector2(topRight.Node.Position.X, topRight.Node.Position.Y));
        // Centred rectangles take half of the extra width, 1167 / 2 = 583.5.
        Assert.Equal(new Vector2(270 + 583.5f, 480), new Vector2(centre.Node.Position.X, centre.Node.Position.Y));
        Assert.Equal(new Vector2(90, 916), new Vector2(topLeft.Node.Position.X, topLeft.Node.Position.Y));
        Assert.Equal((Vector2.Zero, new Vector2(1707, 960)), ScreenRect(backdrop));

        // A panel that did not grow leaves its children where they were on it.
        Assert.Equal(new Vector2(853.5f, 380), new Vector2(inPanel.Node.Position.X, inPanel.Node.Position.Y));

        // In a stretched screen an unanchored child keeps to the middle, an anchored one to its corner.
        Assert.Equal(new Vector2(853.5f, 310), new Vector2(unanchored.Position.X, unanchored.Position.Y));
        // The screen's centre is at (270, 480), so the local (210, 250) is (480, 730) on the
        // reference canvas. The right-hand anchor then adds the full 1167.
        Assert.Equal(new Vector2(480 + 1167, 730), new Vector2(corner.Node.Position.X, corner.Node.Position.Y));

        // Back to the reference: everything where it was laid out.
        _world.Screen.FitWindow(540, 960);
        _world.Step(Frame);
        Assert.Equal(new Vector3(448, 916, 0), topRight.Node.Position);
        Assert.Equal((Vector2.Zero, new Vector2(540, 960)), ScreenRect(backdrop));
    }

    [Fact]
    public void Every_canvas_is_laid_out_wherever_it_lies_and_one_inside_another_as_its_child()
    {
        // A screen of its own, built under a hidden holder (never active yet): laid out all the same.
        var hidden = _world.CreateNode("hidden");
        hidden.SetActive(false);
        // The canvas sits two levels below the inactive node, so layout cannot rely on its being
        // active in the hierarchy.
        var other = _world.CreateNode("other canvas", _world.CreateNode("holder", hidden));
        other.AddComponent<Canvas>();
        var otherRect = other.AddComponent<RectTransform>();
        otherRect.Size = new Vector2(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);
        otherRect.Pivot = Vector2.Zero;
        var otherHud = Rect(other, new Vector2(448, 916), new Vector2(168, 58), Anchor.TopRight);

        // A canvas inside the first one's rectangle is one of its anchored children, not a second screen.
        var inner = Rect(_canvas, new Vector2(270, 480), new Vector2(100, 100), Anchor.TopRight);
        // Turns an anchored child into a canvas too. It must still move with its parent and keep
        // its size of 100 by 100, not take the size of the window.
        inner.Node.AddComponent<Canvas>();

        _world.Screen.FitWindow(1920, 1080);
        _world.Step(Frame);

        Assert.Equal(448 + 1167, otherHud.Node.Position.X, 3);
        // The centre moves from 270 to 270 + 1167 = 1437, and half of the 100 wide rectangle lies
        // on each side.
        Assert.Equal((new Vector2(1387, 430), new Vector2(1487, 530)), ScreenRect(inner));

        // A destroyed canvas is forgotten; the others go on being laid out.
        Node.Destroy(other);
        // This step lets the destruction take effect before the window changes size again.
        _world.Step(Frame);
        _world.Screen.FitWindow(540, 960);
        _world.Step(Frame);
        Assert.Equal((new Vector2(220, 430), new Vector2(320, 530)), ScreenRect(inner));
    }

    /// <summary>
    /// LocalPosition stays in reference coordinates and Position includes the anchor's shift. The
    /// two differ by 1167 here, and writing either one must keep that relation.
    /// </summary>
    [Fact]
    public void Game_code_keeps_its_own_positions_and_world_moves_include_the_anchor()
    {
        var hud = Rect(_canvas, new Vector2(448, 916), new Vector2(168, 58), Anchor.TopRight);
        _world.Screen.FitWindow(1920, 1080);
        _world.Step(Frame);

        Assert.Equal(new Vector3(448, 916, 0), hud.Node.LocalPosition);

        // A slide to a world x lands there, and the laid-out position is what the slide moved.
        hud.Node.Position = new Vector3(1000, 916, 0);
        _world.Step(Frame);
        Assert.Equal(1000f, hud.Node.Position.X, 3);
        // The shift of 1167 is taken off again when a world position is assigned, so 1000 is
        // stored as -167.
        Assert.Equal(1000f - 1167f, hud.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void A_press_lands_on_an_anchored_button_where_it_is_drawn()
    {
        var button = Rect(_canvas, new Vector2(448, 916), new Vector2(168, 58), Anchor.TopRight).Node.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _world.Screen.FitWindow(1920, 1080);
        _world.Step(Frame);

        // The first point is where the button was laid out for the reference size, the second is
        // 448 + 1167, where it stands in the wide window.
        foreach (var at in new[] { new Vector2(448, 916), new Vector2(1615, 916) })
        {
            _input.PointerPress(at);
            _world.Step(Frame);
            _input.PointerRelease();
            _world.Step(Frame);
        }

        // Only the press where the button now is.
        Assert.Equal(1, clicks);
    }
}
