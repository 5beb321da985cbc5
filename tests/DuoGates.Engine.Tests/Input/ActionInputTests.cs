using System.Numerics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tests.Systems;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Input;

/// <summary>
/// The keyboard and gamepad side of the interface on a small screen: a start button (default), two
/// corner buttons, and a panel that can cover the corner buttons with its own close (cancel) button.
/// </summary>
public sealed class ActionInputTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ScriptedInput _input = new();
    private readonly World _world;
    private readonly ClickLog _log = new();
    private readonly Node _panel;

    public ActionInputTests()
    {
        _world = new World(WorldServices.ForTests(), _input);
        var canvas = _world.CreateNode("canvas");
        canvas.AddComponent<Canvas>();
        Button("start", canvas, new Vector2(270, 480), new Vector2(540, 960)).IsDefault = true;
        Button("top left", canvas, new Vector2(60, 900), new Vector2(80, 80));
        Button("top right", canvas, new Vector2(480, 900), new Vector2(80, 80));

        _panel = _world.CreateNode("panel", canvas);
        _panel.Position = new Vector3(270, 480, 0);
        _panel.AddComponent<RectTransform>().Size = new Vector2(540, 960);
        _panel.AddComponent<UIGroup>();
        Button("close", _panel, new Vector2(480, 900), new Vector2(60, 60)).IsCancel = true;
        Button("ok", _panel, new Vector2(270, 300), new Vector2(200, 80));
        _panel.SetActive(false);
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Focus_moves_in_reading_order_among_the_buttons_on_top_and_press_clicks_the_ringed_one()
    {
        // No ring yet: the press goes to the default button.
        Act(InputActions.Press);
        Assert.Equal(["start"], _log.Clicks);

        // The first move shows the ring on the default, the next ones walk top to bottom, left to right.
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            Act(InputActions.FocusNext);
            seen.Add(_world.Focus.Focused?.Node.Name);
        }

        Assert.Equal(["start", "top left", "top right", "start"], seen);
        Act(InputActions.FocusPrevious);
        Act(InputActions.Press);
        Assert.Equal(["start", "top right"], _log.Clicks);

        // A panel on top hides what it covers from the keys as from the mouse; the ring moves onto it.
        _panel.SetActive(true);
        _world.Step(Frame);
        Assert.Equal("close", _world.Focus.Focused?.Node.Name);
        seen.Clear();
        for (int i = 0; i < 3; i++)
        {
            Act(InputActions.FocusNext);
            seen.Add(_world.Focus.Focused?.Node.Name);
        }

        Assert.Equal(["ok", "close", "ok"], seen);
        Act(InputActions.Press);
        Assert.Equal(["start", "top right", "ok"], _log.Clicks);

        // A mouse press hides the ring.
        _input.PointerPress(new Vector2(5, 5));
        _world.Step(Frame);
        Assert.Null(_world.Focus.Focused);
    }

    [Fact]
    public void Back_clicks_the_top_cancel_button_and_otherwise_reaches_the_game()
    {
        Act(InputActions.Back);
        Assert.Empty(_log.Clicks);
        Assert.True(_world.Input.Has(InputActions.Back));

        _panel.SetActive(true);
        Act(InputActions.Back | InputActions.Pause);
        Assert.Equal(["close"], _log.Clicks);
        Assert.False(_world.Input.Has(InputActions.Back));
        Assert.True(_world.Input.Has(InputActions.Pause));
        Assert.Equal(InputActions.Back | InputActions.Pause, _world.Input.Sampled.Pressed);
    }

    [Fact]
    public void A_drag_navigates_nothing_and_presses_no_finger_while_buttons_can_take_the_focus()
    {
        _input.SetDrag(1f);
        _world.Step(Frame);
        _world.Step(Frame);
        Assert.False(_world.Input.PointerHeld);

        // With no button on screen the same drag is a finger at the centre, released when the drag stops.
        foreach (var button in new[] { "start", "top left", "top right" })
        {
            Find(button).SetActive(false);
        }

        _world.Step(Frame);
        Assert.True(_world.Input.PointerDown);
        Assert.Equal(new Vector2(270, 480), _world.Input.PointerPosition);
        _world.Step(Frame);
        Assert.True(_world.Input.PointerPosition.X > 270);
        _input.SetDrag(0f);
        _world.Step(Frame);
        Assert.True(_world.Input.PointerUp);
    }

    private Node Find(string name)
    {
        var roots = _world.Roots[0];
        for (int i = 0; i < roots.ChildCount; i++)
        {
            if (roots.GetChild(i).Name == name)
            {
                return roots.GetChild(i);
            }
        }

        throw new InvalidOperationException(name);
    }

    private void Act(InputActions actions)
    {
        _input.PressActions(actions);
        _world.Step(Frame);
    }

    private UIButton Button(string name, Node parent, Vector2 at, Vector2 size) => _log.Button(name, parent, at, size);
}
