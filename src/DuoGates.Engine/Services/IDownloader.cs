namespace DuoGates.Engine.Services;

/// <summary>HTTP downloads of text and bytes. Finished downloads complete inside <see cref="Pump"/>.</summary>
public interface IDownloader
{
    Download GetText(string url, DownloadLimits limits);

    Download GetBytes(string url, DownloadLimits limits);

    /// <summary>Stops a download; it completes as failed at the next pump unless already done.</summary>
    void Cancel(Download download);

    /// <summary>Called by the world on the main thread in phase 2: hands finished downloads over.</summary>
    void Pump();
}
