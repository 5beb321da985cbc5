namespace DuoGates.Engine.Services;

/// <summary>
/// One download in flight. The downloader completes it on the main thread, inside
/// <see cref="IDownloader.Pump"/> (phase 2 of the frame), so a stepped task can poll <see cref="IsDone"/>.
/// </summary>
public sealed class Download
{
    public Download(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public string? Error { get; private set; }

    public string? Text { get; private set; }

    public byte[]? Bytes { get; private set; }

    /// <summary>Marks the download finished with a text body. Call on the main thread.</summary>
    public void CompleteWithText(string text)
    {
        if (IsDone)
        {
            return;
        }

        Text = text;
        Succeeded = true;
        IsDone = true;
    }

    /// <summary>Marks the download finished with a byte body. Call on the main thread.</summary>
    public void CompleteWithBytes(byte[] bytes)
    {
        if (IsDone)
        {
            return;
        }

        Bytes = bytes;
        Succeeded = true;
        IsDone = true;
    }

    /// <summary>Marks the download failed. Call on the main thread.</summary>
    public void Fail(string error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Succeeded = false;
        IsDone = true;
    }
}
