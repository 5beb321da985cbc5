/*
 * Builds an offer panel on a world with a real image decoder and, unless a test passes its own, a
 * real downloader; the other services are the test ones. Loading takes frames as well as real
 * time, so Settle steps the world with short sleeps until isLoading clears. A test sets up answers
 * on Server, calls Open or Reload, then looks at the panel.
 */
using System.Diagnostics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Promo;
using SkiaSharp;

namespace DuoGates.Game.Tests.Promo;

/// An offer panel of three slots on a headless world whose downloads and decoding are the real ones,
/// talking to a loopback server.
internal sealed class OfferFixture : IDisposable
{
    public const int Slots = 3;

    public OfferFixture(IDownloader? downloader = null)
    {
        Server = new LoopbackHttpServer(TimeSpan.FromMinutes(1));
        var test = WorldServices.ForTests(5);
        // A downloader passed in belongs to the fixture from here on: Dispose also disposes it
        // when it can be disposed.
        Downloader = downloader ?? new DuoGates.Services.HttpDownloader();
        World = new World(new WorldServices
        {
            Store = test.Store,
            Log = test.Log,
            Random = test.Random,
            Analytics = test.Analytics,
            Haptics = test.Haptics,
            Audio = test.Audio,
            Http = Downloader,
            Urls = test.Urls,
            Images = new DuoGates.Services.SkiaImageDecoder(),
        });

        var canvas = World.CreateNode("canvas");
        canvas.AddComponent<Canvas>();
        PanelNode = World.CreateNode("offer panel", canvas);
        // Switched off before the panel component is added, so its start hook waits for Open and
        // the test has time to set up the server.
        PanelNode.SetActive(false);
        Panel = PanelNode.AddComponent<Trevolan_Offer>();
        Panel.targetTextures = new Texture[Slots];
        Panel.slotImages = new UIImage[Slots];
        for (var i = 0; i < Slots; i++)
        {
            // Texture and image share an index, one pair for each slot.
            Panel.targetTextures[i] = Trevolan_Offer.MakePlaceholder();
            Panel.slotImages[i] = World.CreateNode("slot " + i, PanelNode).AddComponent<UIImage>();
        }
    }

    public LoopbackHttpServer Server { get; }

    public IDownloader Downloader { get; }

    public World World { get; }

    public Node PanelNode { get; }

    public Trevolan_Offer Panel { get; }

    /// <summary>
    /// The cast relies on ForTests supplying a recording opener; another kind would throw here.
    /// </summary>
    public RecordingUrlOpener Urls => (RecordingUrlOpener)World.Services.Urls;

    /// Shows the panel (its start hook loads) and steps until the load is over.
    public void Open()
    {
        PanelNode.SetActive(true);
        // This step runs the start hook that begins the load. Without it Settle would find
        // isLoading still false and return at once.
        World.Step(1f / 60f);
        Settle();
    }

    /// Steps frames, with a breath between them for the downloads, until the panel stops loading.
    public void Settle()
    {
        // The limit is measured in real time, not frames, because the downloads do not follow the
        // world's clock.
        var clock = Stopwatch.StartNew();
        while (Panel.isLoading)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new Xunit.Sdk.XunitException("the panel was still loading after 20 s");
            }

            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Reload()
    {
        // No step follows, unlike in Open, so the wait works only if Reload sets isLoading before
        // it returns.
        Panel.Reload();
        Settle();
    }

    public void Dispose()
    {
        // The world goes first, then the downloader it uses, then the server that the downloader
        // talks to.
        World.Dispose();
        (Downloader as IDisposable)?.Dispose();
        Server.Dispose();
    }

    /// A small PNG of one colour.
    public static byte[] Png(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        // PNG is lossless, so the colour survives encoding and the quality value costs no detail.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
