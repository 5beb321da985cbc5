using DuoGates.Engine;
using DuoGates.Engine.Input;

namespace DuoGates.Game.UI;

/// Pauses a level in play: Escape, P, a pad's Start or the window going out of use put the pause panel
/// on the screen flow, which stops the world's clock, with Resume, Restart level, Settings and Quit.
/// Escape (through the panel's cancel button) or P again resumes, closing Settings if it was opened from
/// the panel. Only the level screen pauses: not the start screen, not after a failure, not from the end
/// of the gates on.
public sealed class PauseMenu : Component
{
    private const InputActions PauseKeys = InputActions.Pause | InputActions.Back | InputActions.FocusLost;

    [EditorField] public Node overlay = null!;
    [EditorField] public UIController ui = null!;
    [EditorField] public ScreenFlow flow = null!;

    /// The pause panel on the flow; its hooks stop and start the world's clock.
    [EditorField] public Screen screen = null!;

    protected override void OnEnable()
    {
        Node.World.WhilePaused += WhilePaused;
    }

    protected override void OnDisable()
    {
        Node.World.WhilePaused -= WhilePaused;

        // A scene that goes away while paused must not leave the next one frozen.
        Node.World.Resume();
    }

    protected override void OnUpdate()
    {
        if (ReferenceEquals(flow.Current, ui.playingScreen) && (Platform.Input.Actions & PauseKeys) != 0)
        {
            Pause();
        }
    }

    public void Pause() => flow.Push(screen);

    public void Resume() => flow.Pop(screen);

    public void RestartLevel()
    {
        Resume();
        ui.Restart();
    }

    /// The settings panel opens over the pause panel; closing it comes back here.
    public void OpenSettings() => ui.OpenSettings();

    public void Quit() => Node.World.RequestQuit();

    private void WhilePaused()
    {
        if (Platform.Input.Has(InputActions.Pause))
        {
            Resume();
        }
    }
}
