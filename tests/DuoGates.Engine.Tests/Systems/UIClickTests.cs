/*
 * Drives pointer presses through a scripted input and checks which buttons count as clicked. Every
 * test gets its own world with one canvas; its buttons come from ClickLog, whose Clicks list
 * records names in click order. Input set on the script takes effect when the world steps, so each
 * press, move and release is followed by a Step. The cases cover held presses, nesting,
 * front-to-back order, blocking groups and rectangle geometry.
 */
using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class UIClickTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInput _input = new();
    private readonly World _world;
    private readonly Node _canvas;
    private readonly ClickLog _log = new();

    public UIClickTests()
    {
        // The world is given the same scripted input that the tests write to; without it no press
        // would arrive.
        _world = new World(WorldServices.ForTests(), _input);
        _canvas = _world.CreateNode("canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private UIButton Button(string name, Node parent, Vector2 at, Vector2 size) => _log.Button(name, parent, at, size);

    /// <summary>
    /// Gives the group a rectangle of its own, so it can block over its whole area. Tests of groups
    /// without a rectangle build the node by hand.
    /// </summary>
    private UIGroup Group(string name, Node parent, Vector2 at, Vector2 size)
    {
        var node = _world.CreateNode(name, parent);
        node.Position = new Vector3(at, 0);
        node.AddComponent<RectTransform>().Size = size;
        return node.AddComponent<UIGroup>();
    }

    /// <summary>
    /// Press, move and release each get their own frame, and one more frame follows. Without a
    /// release point the pointer stays where it was pressed.
    /// </summary>
    private void Click(Vector2 press, Vector2? release = null)
    {
        _input.PointerPress(press);
        _world.Step(Frame);
        _input.PointerMove(release ?? press);
        _world.Step(Frame);
        _input.PointerRelease();
        _world.Step(Frame);
        _world.Step(Frame);
    }

    [Fact]
    public void Press_and_release_over_the_same_button_click_it_once()
    {
        // The rectangle is centred on its position, so it spans 60 to 140 by 80 to 120 and holds
        // the point (130, 110).
        Button("play", _canvas, new Vector2(100, 100), new Vector2(80, 40));
        Click(new Vector2(130, 110));
        Assert.Equal(["play"], _log.Clicks);

        // Released outside: no click.
        Click(new Vector2(130, 110), new Vector2(300, 300));
        Assert.Equal(["play"], _log.Clicks);
    }

    [Fact]
    public void A_button_that_appears_under_a_held_press_or_goes_away_before_the_release_is_not_clicked()
    {
        var late = Button("late", _canvas, new Vector2(100, 100), new Vector2(80, 40));
        // Hidden while the pointer goes down, so the press begins over nothing. Showing the button
        // under the held pointer must not turn the release into a click.
        late.Node.SetActive(false);
        _input.PointerPress(new Vector2(130, 110));
        _world.Step(Frame);
        late.Node.SetActive(true);
        _world.Step(Frame);
        _input.PointerRelease();
        _world.Step(Frame);
        Assert.Empty(_log.Clicks);

        var gone = Button("gone", _canvas, new Vector2(300, 300), new Vector2(80, 40));
        _input.PointerPress(new Vector2(330, 310));
        _world.Step(Frame);
        // The replacement has the same place and size, so only the identity of the pressed button
        // can tell that the release does not belong to it.
        Node.Destroy(gone.Node);
        Button("new", _canvas, new Vector2(300, 300), new Vector2(80, 40));
        _world.Step(Frame);
        _input.PointerRelease();
        _world.Step(Frame);
        Assert.Empty(_log.Clicks);
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_clicks_the_button_also_inside_a_blocking_group()
    {
        var panel = Group("panel", _canvas, new Vector2(200, 200), new Vector2(400, 400));
        var spin = Button("spin", panel.Node, new Vector2(200, 200), new Vector2(120, 50));
        var label = _world.CreateNode("label", spin.Node);
        label.Position = new Vector3(200, 200, 0);
        // The label has a rectangle but no button, and (210, 205) lies within it. The press has to
        // find its way up to the parent button.
        label.AddComponent<RectTransform>().Size = new Vector2(100, 30);

        Click(new Vector2(210, 205));
        Assert.Equal(["spin"], _log.Clicks);

        // An inert button's label shields like any rectangle of the blocking panel, and clicks nothing.
        spin.Interactable = false;
        Click(new Vector2(210, 205));
        Assert.Equal(["spin"], _log.Clicks);
    }

    /// <summary>
    /// The later sibling is in front. Both rectangles hold (100, 100), so the list shows which one
    /// took each click: first the front button, then the back one once the front is inert.
    /// </summary>
    [Fact]
    public void The_front_button_wins_and_an_inert_one_lets_the_click_through_unless_a_group_blocks()
    {
        Button("back", _canvas, new Vector2(100, 100), new Vector2(200, 200));
        var front = Button("front", _canvas, new Vector2(100, 100), new Vector2(50, 50));
        Click(new Vector2(100, 100));
        front.Interactable = false;
        Click(new Vector2(100, 100));
        Assert.Equal(["front", "back"], _log.Clicks);

        // Inside a blocking group the inert button's rectangle shields the one behind.
        var panel = _world.CreateNode("panel", _canvas);
        panel.AddComponent<UIGroup>();
        front.Node.SetParent(panel);
        Click(new Vector2(100, 100));
        // This point lies outside the 50 by 50 front rectangle but inside the back one. It adds
        // the third entry, and the shielded click at (100, 100) adds none.
        Click(new Vector2(180, 180));
        Assert.Equal(["front", "back", "back"], _log.Clicks);
    }

    [Fact]
    public void A_blocking_group_in_front_stops_the_click_and_a_non_blocking_one_lets_it_through()
    {
        Button("play", _canvas, new Vector2(100, 100), new Vector2(80, 40));
        // Centred at (270, 480) with a size of 540 by 960, the window covers both buttons.
        var window = Group("window", _canvas, new Vector2(270, 480), new Vector2(540, 960));
        var hide = Button("hide", window.Node, new Vector2(400, 800), new Vector2(60, 60));

        Click(new Vector2(100, 100));
        Click(new Vector2(400, 800));
        Assert.Equal(["hide"], _log.Clicks);

        // Closed: transparent and not blocking, so neither it nor its buttons take the pointer.
        window.Alpha = 0f;
        window.BlocksInput = false;
        Click(new Vector2(100, 100));
        Click(new Vector2(400, 800));
        Assert.Equal(["hide", "play"], _log.Clicks);
        // The closed window kept its button from being clicked without touching the button's own
        // Interactable setting.
        Assert.True(hide.Interactable);
    }

    [Fact]
    public void A_blocking_group_without_its_own_rectangle_blocks_with_its_subtree()
    {
        Button("play", _canvas, new Vector2(100, 100), new Vector2(80, 40));
        var panelRoot = _world.CreateNode("panel", _canvas);
        // The group's node has no RectTransform, so the blocking area has to come from the
        // backdrop below it.
        panelRoot.AddComponent<UIGroup>();
        var backdrop = _world.CreateNode("backdrop", panelRoot);
        backdrop.Position = new Vector3(100, 100, 0);
        backdrop.AddComponent<RectTransform>().Size = new Vector2(300, 300);

        Click(new Vector2(100, 100));
        Assert.Empty(_log.Clicks);
        // An inactive group must stop blocking as well, so the same click now gets through.
        panelRoot.SetActive(false);
        Click(new Vector2(100, 100));
        Assert.Equal(["play"], _log.Clicks);
    }

    [Fact]
    public void Rectangles_follow_pivot_and_world_scale()
    {
        var node = _world.CreateNode("r", _canvas);
        node.Position = new Vector3(100, 100, 0);
        node.LocalScale = new Vector3(2, 2, 1);
        var rect = node.AddComponent<RectTransform>();
        rect.Size = new Vector2(10, 20);
        // Pivot (0, 1) puts the node's position at the left edge and at the largest y. Size 10 by
        // 20 at scale 2 is 20 by 40, so the rectangle runs from (100, 60) to (120, 100).
        rect.Pivot = new Vector2(0, 1);
        rect.GetScreenRect(out var min, out var max);
        Assert.Equal(new Vector2(100, 60), min);
        Assert.Equal(new Vector2(120, 100), max);
        Assert.True(rect.Contains(new Vector2(110, 80)));
        Assert.False(rect.Contains(new Vector2(110, 101)));
    }
}
