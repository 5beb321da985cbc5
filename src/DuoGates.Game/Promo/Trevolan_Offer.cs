using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Promo;

/// The cross-promotion panel: downloads a plain-text list of links, then a banner picture per slot,
/// and opens a slot's link when its button is tapped. Everything downloaded is untrusted: the sizes are
/// capped, pictures are decoded only by the platform's decoder, and only https links are ever opened.
public sealed class Trevolan_Offer : Component
{
    /// Caps on the link list: a few lines of text.
    public static readonly DownloadLimits LinkListLimits = new(64 * 1024, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));

    /// Caps on one banner picture.
    public static readonly DownloadLimits ImageLimits = new(4 * 1024 * 1024, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(20));

    /// Largest banner edge in pixels that is decoded at all.
    public const int MaxImageEdge = 4096;

    public Download? www;
    [EditorField] public Texture[] targetTextures = [];
    [EditorField] public string[] ImagesURL = [];
    public Texture[] textures = [];
    public string[] LinksURL = [];
    [EditorField] public string gameLinks = "";
    public bool isLoading;
    public int loaded;

    /// The pictures on the panel that show the slots' textures.
    [EditorField] public UIImage[] slotImages = [];

    // Which slots hold a downloaded picture: a failed one is tried again by the next reload.
    private bool[] _slotLoaded = [];

    /// Fetches the link list again, then the pictures of the slots that have none yet.
    public void Reload()
    {
        StopAllTasks();
        CancelDownload();
        isLoading = true;
        StartTask(DownloadLinks());
    }

    /// A slot's button: opens its link when it is an absolute https address, and nothing else.
    public void LoadAd(int id)
    {
        var link = LinksURL[id];
        if (IsOpenable(link, out var uri))
        {
            Platform.Urls.Open(uri);
        }
    }

    /// An absolute URI whose scheme is https; merely containing "https" somewhere is not enough.
    public static bool IsOpenable(string? link, out Uri uri)
    {
        if (!string.IsNullOrEmpty(link)
            && Uri.TryCreate(link, UriKind.Absolute, out var parsed)
            && string.Equals(parsed.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal)
            && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    /// Kept lines of a link list, in order: empty lines and lines starting with "//" or "#" are dropped.
    public static List<string> ParseLinks(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var links = new List<string>();
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!line.StartsWith("//", StringComparison.Ordinal) && !line.StartsWith('#'))
            {
                links.Add(line);
            }
        }

        return links;
    }

    /// A 4 x 4 block-compressed grey square that stands in for a slot's picture until it arrives.
    public static Texture MakePlaceholder()
    {
        // One DXT1 block: both end colours mid grey (RGB 565), every pixel index 0.
        const ushort grey = (15 << 11) | (31 << 5) | 15;
        var block = new byte[8];
        block[0] = grey & 0xFF;
        block[1] = grey >> 8;
        block[2] = grey & 0xFF;
        block[3] = grey >> 8;
        return new Texture(4, 4, TextureFormat.Dxt1, block);
    }

    protected override void OnEnable()
    {
        // A load cut short by closing the panel picks up again when it is shown.
        if (isLoading)
        {
            Reload();
        }
    }

    protected override void OnDisable() => CancelDownload();

    protected override void OnStart()
    {
        var slots = targetTextures.Length;
        textures = new Texture[slots];
        LinksURL = new string[slots];
        _slotLoaded = new bool[slots];
        for (var i = 0; i < slots; i++)
        {
            textures[i] = MakePlaceholder();
            LinksURL[i] = "";
        }

        for (var i = 0; i < slotImages.Length && i < slots; i++)
        {
            slotImages[i].Texture = textures[i];
        }

        Reload();
    }

    private IEnumerator<Wait> DownloadLinks()
    {
        var kept = new List<string>();
        if (gameLinks.Length > 0)
        {
            var download = Platform.Http.GetText(gameLinks, LinkListLimits);
            www = download;
            while (!download.IsDone)
            {
                yield return Wait.NextFrame;
            }

            // A failed list means no links at all, never the links of an older list.
            if (download.Succeeded && download.Text is { } text)
            {
                kept = ParseLinks(text);
            }

            www = null;
        }

        for (var i = 0; i < LinksURL.Length; i++)
        {
            LinksURL[i] = i < kept.Count ? kept[i] : "";
        }

        StartTask(DownloadImages());
    }

    private IEnumerator<Wait> DownloadImages()
    {
        var slots = Math.Min(ImagesURL.Length, textures.Length);
        for (var b = 0; b < slots; b++)
        {
            var url = ImagesURL[b];
            if (_slotLoaded[b] || string.IsNullOrEmpty(url))
            {
                continue;
            }

            var download = Platform.Http.GetBytes(url, ImageLimits);
            www = download;
            while (!download.IsDone)
            {
                yield return Wait.NextFrame;
            }

            www = null;
            if (download.Succeeded && download.Bytes is { } bytes
                && Platform.Current.Services.Images.Decode(bytes, MaxImageEdge, MaxImageEdge) is { } image
                && Fits(image))
            {
                textures[b].SetPixels(image.Width, image.Height, TextureFormat.Rgba32, image.Rgba);
                targetTextures[b] = textures[b];
                _slotLoaded[b] = true;
                loaded++;
            }
        }

        isLoading = false;
    }

    // The decoder promises these; a picture that breaks them still must not take the panel down.
    private static bool Fits(DecodedImage image) =>
        image.Width is > 0 and <= MaxImageEdge
        && image.Height is > 0 and <= MaxImageEdge
        && image.Rgba.Length == Texture.ByteCount(image.Width, image.Height, TextureFormat.Rgba32);

    private void CancelDownload()
    {
        if (www is { } pending)
        {
            Platform.Http.Cancel(pending);
            www = null;
        }
    }
}
