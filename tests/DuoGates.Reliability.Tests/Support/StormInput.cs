/*
 * Drives a ScriptedInput with random pointer and touch events, all drawn from one seeded
 * generator, so the same seed over the same sequence of world states repeats the same input.
 * BeforeFrame keeps one pointer press going across frames, as a tap or a drag, and starts a new
 * one only once the last is released. Touch sets are rolled separately in the same call, so they
 * can overlap a held pointer. The counters let a test see how much input was really produced.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.UI;

namespace DuoGates.Reliability.Tests.Support;

/// Random pointer and touch input: presses anywhere or on a button that is on screen, drags, releases,
/// and sets of touches in every phase. One call before each frame.
public sealed class StormInput(ScriptedInput input, int seed)
{
    private static readonly TouchPhase[] Phases = [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, TouchPhase.Canceled];

    private readonly Random _random = new(seed);
    private readonly List<UIButton> _buttons = [];
    private bool _held;
    /// <summary>
    /// Calls left until a tap is released; 0 while the pointer is held means a drag.
    /// </summary>
    private int _tapFramesLeft;
    private Vector2 _at;

    public long Presses { get; private set; }

    public long ButtonPresses { get; private set; }

    public long TouchFrames { get; private set; }

    public void BeforeFrame(World world)
    {
        var screen = world.Screen;
        if (_held)
        {
            // A tap holds still and lets go within a few frames; a drag wanders and lets go at random.
            if (_tapFramesLeft > 0)
            {
                if (--_tapFramesLeft == 0)
                {
                    input.PointerRelease();
                    _held = false;
                }
            }
            else
            {
                if (_random.NextDouble() < 0.5)
                {
                    _at = Clamp(_at + new Vector2(Spread(120f), Spread(60f)), screen);
                    input.PointerMove(_at);
                }

                // A 1 in 20 chance per frame makes a drag last about 20 frames on average.
                if (_random.NextDouble() < 0.05)
                {
                    input.PointerRelease();
                    _held = false;
                }
            }
        }
        else if (_random.NextDouble() < 0.08)
        {
            // Half of the presses aim at a button. If none qualifies, TryButton leaves a default
            // position, which the random point below replaces.
            var onButton = _random.NextDouble() < 0.5 && TryButton(world, out _at);
            if (!onButton)
            {
                _at = new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height);
            }

            input.PointerPress(_at);
            _held = true;
            // A press on a button is always a tap, so that it lets go where it went down;
            // elsewhere 3 in 10 are taps. A tap is released 1 to 3 calls later.
            _tapFramesLeft = onButton || _random.NextDouble() < 0.3 ? 1 + _random.Next(3) : 0;
            Presses++;
        }

        // One roll decides for the frame: 3 % clear the touches, 5 % set new ones, and the rest
        // leave the touches as they are.
        var roll = _random.NextDouble();
        if (roll < 0.03)
        {
            input.ClearTouches();
        }
        else if (roll < 0.08)
        {
            var touches = new Touch[1 + _random.Next(3)];
            for (var i = 0; i < touches.Length; i++)
            {
                var where = new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height);
                // Number and phase are drawn without regard to earlier frames or to the other
                // touches, so a number can occur twice in a set and an end can come without a
                // beginning.
                touches[i] = new Touch(_random.Next(4), where, Phases[_random.Next(Phases.Length)]);
            }

            input.SetTouches(touches);
            TouchFrames++;
        }
    }

    private bool TryButton(World world, out Vector2 centre)
    {
        _buttons.Clear();
        world.CollectActive(_buttons);
        // Only the buttons a finger can reach (not the ones a panel covers), and not the screen-sized ones
        // such as the start prompt: a press anywhere finds those already.
        var screenArea = (float)world.Screen.Width * world.Screen.Height;
        // Going backwards keeps RemoveAt from shifting entries that have not been looked at yet.
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!_buttons[i].Interactable || !_buttons[i].Enabled || _buttons[i].Node.GetComponent<RectTransform>() is not { } rect
                || Area(rect) > screenArea / 2f
                || !ReferenceEquals(world.UIEvents.FrontTargetAt(Centre(rect)), _buttons[i]))
            {
                _buttons.RemoveAt(i);
            }
        }

        if (_buttons.Count == 0)
        {
            centre = default;
            return false;
        }

        // The filter above dropped buttons without a RectTransform, so this one is not null.
        centre = Centre(_buttons[_random.Next(_buttons.Count)].Node.GetComponent<RectTransform>()!);
        ButtonPresses++;
        return true;
    }

    private static float Area(RectTransform rect)
    {
        rect.GetScreenRect(out var min, out var max);
        return (max.X - min.X) * (max.Y - min.Y);
    }

    private static Vector2 Centre(RectTransform rect)
    {
        rect.GetScreenRect(out var min, out var max);
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// Maps a draw from 0 up to 1 onto -reach up to reach: 0.75 with a reach of 120 gives 60.
    /// </summary>
    private float Spread(float reach) => (_random.NextSingle() * 2f - 1f) * reach;

    private static Vector2 Clamp(Vector2 p, ScreenInfo screen) =>
        new(Math.Clamp(p.X, 0f, screen.Width), Math.Clamp(p.Y, 0f, screen.Height));
}
