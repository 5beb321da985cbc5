using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Play;

namespace DuoGates.Replays;

/// One recorded stretch of play: what the world started from, every frame's time, screen and input
/// as the engine received them, and the results of the levels that ended in it.
public sealed class Replay
{
    public Replay(ReplayStart start)
    {
        Start = start;
    }

    public ReplayStart Start { get; }

    public List<ReplayFrame> Frames { get; } = [];

    public List<LevelResult> Results { get; } = [];
}

/// What a level depends on besides the input: the build and the hash of each asset file play reads,
/// the random generator (seed and draws taken before the level), the clock, the drag direction that
/// outlives scene loads and the store's values.
public sealed record ReplayStart(
    string GameVersion,
    IReadOnlyList<KeyValuePair<string, string>> AssetHashes,
    int Seed,
    long RandomDraws,
    double ClockSeconds,
    long ClockFrames,
    int Direction,
    IReadOnlyList<KeyValuePair<string, int>> Store);

/// One frame: the time passed to the step, the screen (in pixels, and whether a window laid the
/// interface out for it) and the input as sampled.
public sealed record ReplayFrame(float DeltaSeconds, int ScreenWidth, int ScreenHeight, bool ScreenFitted, InputFrame Input)
{
    public bool SameScreen(ScreenInfo screen) =>
        screen.PixelWidth == ScreenWidth && screen.PixelHeight == ScreenHeight && screen.IsFitted == ScreenFitted;

    /// Puts the screen where it was when this frame was recorded.
    public void ApplyScreen(ScreenInfo screen)
    {
        if (ScreenFitted)
        {
            screen.FitWindow(ScreenWidth, ScreenHeight);
        }
        else
        {
            screen.Resize(ScreenWidth, ScreenHeight);
        }
    }
}
