using System.Numerics;
using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.UI;

namespace DuoGates.Play;

/// Plays levels the way a person does: taps the start prompt, lets the bot drag during the level, and
/// taps continue after a win or restart after a failure. Call BeforeFrame before every World.Step.
public sealed class LevelDriver : IDisposable
{
    private readonly ScriptedInput _input;
    private readonly IBot _bot;
    private readonly Action<LevelResult>? _onLevel;
    private readonly LevelTally _tally = new();
    private Phase _phase = Phase.Starting;
    private bool _won;
    private bool _tapPending;
    private long _startFrame;

    public LevelDriver(ScriptedInput input, IBot bot, Action<LevelResult>? onLevel = null)
    {
        _input = input;
        _bot = bot;
        _onLevel = onLevel;
    }

    private enum Phase
    {
        Starting,
        Playing,
        Leaving,
    }

    public int LevelsFinished { get; private set; }

    /// Frames since the current level was started (for a guard against a level that never ends).
    public long FramesInLevel => Platform.Time.FrameCount - _startFrame;

    public void Dispose() => _tally.Dispose();

    public void BeforeFrame()
    {
        if (_tapPending)
        {
            _input.PointerRelease();
            _tapPending = false;
            return;
        }

        var ui = UIController.Instance;
        if (ui is null || ui.Node.IsDestroyed)
        {
            return; // a scene load is pending
        }

        switch (_phase)
        {
            case Phase.Starting:
                if (GameController.Instance is { gameStarted: false } && Tap(ui.touchToStart))
                {
                    _startFrame = Platform.Time.FrameCount;
                    _phase = Phase.Playing;
                }

                break;
            case Phase.Playing:
                if (_tally.Poll(out var result))
                {
                    _bot.Release(_input);
                    _won = result.Won;
                    LevelsFinished++;
                    _onLevel?.Invoke(result);
                    _phase = Phase.Leaving;
                    break;
                }

                _bot.BeforeFrame(_input);
                break;
            case Phase.Leaving:
                // Continue after a win, restart after a failure; both reload the scene.
                if (Tap(_won ? ui.bossEndScreenContinue : ui.deathScreen))
                {
                    _phase = Phase.Starting;
                }

                break;
        }
    }

    /// Presses and releases on the first usable button of an element, if it is on screen and usable.
    private bool Tap(UIElementController element)
    {
        var root = element.parentObj ?? element.Node;
        if (!root.ActiveInHierarchy)
        {
            return false;
        }

        var button = root.GetComponentInChildren<UIButton>();
        if (button is null || !button.Interactable || !button.Node.ActiveInHierarchy)
        {
            return false;
        }

        var rect = button.Node.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        rect.GetScreenRect(out var min, out var max);
        _input.PointerPress((min + max) * 0.5f);
        _tapPending = true;
        return true;
    }
}
