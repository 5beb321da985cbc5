namespace DuoGates.Engine.Services;

/// <summary>A URL opener that keeps what it was asked to open, for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri uri) => _opened.Add(uri);
}
