namespace DuoGates.Engine.Services;

/// <summary>
/// A downloader with no network, for tests: every request is kept and fails at the next pump with
/// "offline", unless the test answered it first with <see cref="Respond(string, string)"/>.
/// </summary>
public sealed class NullDownloader : IDownloader
{
    private readonly List<Download> _pending = [];
    private readonly List<string> _requested = [];
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    /// <summary>Every URL asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Makes later requests for the URL succeed with this text.</summary>
    public void Respond(string url, string text) => _texts[url] = text;

    /// <summary>Makes later requests for the URL succeed with these bytes.</summary>
    public void Respond(string url, byte[] bytes) => _bytes[url] = bytes;

    public Download GetText(string url, DownloadLimits limits) => Queue(url);

    public Download GetBytes(string url, DownloadLimits limits) => Queue(url);

    public void Cancel(Download download)
    {
        if (_pending.Remove(download))
        {
            download.Fail("cancelled");
        }
    }

    public void Pump()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var download = _pending[i];
            if (_texts.TryGetValue(download.Url, out var text))
            {
                download.CompleteWithText(text);
            }
            else if (_bytes.TryGetValue(download.Url, out var bytes))
            {
                download.CompleteWithBytes(bytes);
            }
            else
            {
                download.Fail("offline");
            }
        }

        _pending.Clear();
    }

    private Download Queue(string url)
    {
        _requested.Add(url);
        var download = new Download(url);
        _pending.Add(download);
        return download;
    }
}
