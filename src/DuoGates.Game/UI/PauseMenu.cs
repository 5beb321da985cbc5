using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Flow;

namespace DuoGates.Game.UI;

/// Pauses a level in play: Escape, P, a pad's Start or the window going out of use stop the world's
/// clock and show the overlay with Resume, Restart level, Settings and Quit. Escape (through the
/// overlay's cancel button) or P again resumes. Before the level starts and once it is over there is
/// nothing to pause, so the same keys do nothing there.
public sealed class PauseMenu : Component
{
    private const InputActions PauseKeys = InputActions.Pause | InputActions.Back | InputActions.FocusLost;

    [EditorField] public Node overlay = null!;
    [EditorField] public UIController ui = null!;

    private bool _levelOver;

    private bool LevelInPlay => GameController.Instance.gameStarted && !GameController.Instance.gameFailed && !_levelOver;

    protected override void OnEnable()
    {
        GameActions.GameEndedWithWinning += LevelOver;
        Node.World.WhilePaused += WhilePaused;
    }

    protected override void OnDisable()
    {
        GameActions.GameEndedWithWinning -= LevelOver;
        Node.World.WhilePaused -= WhilePaused;

        // A scene that goes away while paused must not leave the next one frozen.
        Node.World.Resume();
    }

    protected override void OnUpdate()
    {
        if (LevelInPlay && (Platform.Input.Actions & PauseKeys) != 0)
        {
            Pause();
        }
    }

    public void Pause()
    {
        overlay.SetActive(true);
        Node.World.Pause();
        PlayEvents.RaiseScreenChanged(ScreenNames.Pause, true);
    }

    public void Resume()
    {
        ui.settingsMenu.CloseUI();
        overlay.SetActive(false);
        Node.World.Resume();
        PlayEvents.RaiseScreenChanged(ScreenNames.Pause, false);
    }

    public void RestartLevel()
    {
        Resume();
        ui.Restart();
    }

    /// The settings panel opens over the overlay; closing it comes back here.
    public void OpenSettings() => ui.OpenSettings();

    public void Quit() => Node.World.RequestQuit();

    private void LevelOver() => _levelOver = true;

    private void WhilePaused()
    {
        if (Platform.Input.Has(InputActions.Pause))
        {
            Resume();
        }
    }
}
