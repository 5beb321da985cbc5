namespace DuoGates.Engine.Services;

/// <summary>Haptics that keeps what it was asked to play, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPattern> _patterns = [];
    private readonly List<int> _vibrations = [];

    public IReadOnlyList<HapticPattern> Patterns => _patterns;

    public IReadOnlyList<int> Vibrations => _vibrations;

    public void Play(HapticPattern pattern) => _patterns.Add(pattern);

    public void Vibrate(int milliseconds) => _vibrations.Add(milliseconds);
}
