/*
 * Runs the game without a window, with an offer panel whose links and pictures come from a server
 * in the test process. Serve sets up the server's answers for one scenario and returns their
 * addresses, which WriteAssets puts into an asset folder; the world is built from that folder, so
 * this order matters. The test then clicks through the panel frame by frame, waits for the
 * downloads and plays a level. It judges the outcome by the links recorded, the pictures loaded,
 * the world's error count and the bytes allocated.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using DuoGates.Engine;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Promo;
using DuoGates.Game.Scene;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;
using Xunit.Abstractions;

namespace DuoGates.Reliability.Tests;

/// The offer panel fed by a loopback server that lies, floods and stalls, with the real downloader and
/// decoder: nothing but https is opened, memory stays bounded, and the game goes on to play a level.
public sealed class HostileDownloadTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Bounds the wait for the panel; the stalled server never helps it finish, so the download has
    /// to give up by itself within this time.
    /// </summary>
    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(40);
    private readonly HostileServer _server = new();
    private readonly TempFolder _assets = new("duogates-promo-");

    public void Dispose()
    {
        _server.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Each name needs a case in Serve, which throws on others; two names also choose expected
    /// results in the test.
    /// </summary>
    public static TheoryData<string> Scenarios =>
    [
        "a 100 MB link list", "binary garbage", "a million lines", "links with other schemes",
        "a stalled server", "an image claiming 60000 x 60000", "a truncated PNG",
    ];

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_panel_survives_the_server_and_the_game_plays_on(string scenario)
    {
        var (links, images) = Serve(scenario);
        WriteAssets(links, images);

        // Records the links instead of opening them, so the test can compare them afterwards.
        var urls = new RecordingUrlOpener();
        using var http = new HttpDownloader();
        var defaults = WorldServices.ForTests(9);
        // Test services throughout, except the three under test: the real downloader, the real
        // decoder and the recording opener.
        var services = new WorldServices
        {
            Store = defaults.Store,
            Log = defaults.Log,
            Random = defaults.Random,
            Analytics = defaults.Analytics,
            Haptics = defaults.Haptics,
            Audio = defaults.Audio,
            Http = http,
            Urls = urls,
            Images = new SkiaImageDecoder(),
        };

        // Counts all managed bytes allocated by the process, including those already collected, so
        // a large buffer cannot go unnoticed by being freed. The server runs in the same process,
        // so its own allocations count too.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        using var play = new HeadlessPlay(services, _assets.Path);
        var world = play.World;
        world.Step(HeadlessPlay.FrameTime);
        var panel = FindOffer(world);
        Click(world, Find(world, "Offer Button"));
        // The loading loop below would end at once, and prove nothing, if the click had missed.
        Assert.True(panel.Node.ActiveInHierarchy, "the offer button did not open the panel");

        // Downloads finish on their own threads; the frames go on meanwhile.
        while (panel.isLoading && watch.Elapsed < WallLimit)
        {
            // The frames have to go on, as the panel does its loading while the world steps.
            world.Step(HeadlessPlay.FrameTime);
            Thread.Sleep(2);
        }

        Assert.False(panel.isLoading, $"the panel was still loading after {WallLimit.TotalSeconds} s");
        // Asks for every link directly, including those whose slot got no picture.
        for (var i = 0; i < panel.LinksURL.Length; i++)
        {
            panel.LoadAd(i);
        }

        // The same link again by the route a player takes, which is why one good link in the first
        // slot is expected twice below.
        Click(world, Find(world, "Slot 1"));
        // Of the three pictures in the truncated case only the last is whole, so exactly one
        // loads; the other scenarios offer none that can be decoded.
        Assert.Equal(scenario == "a truncated PNG" ? 1 : 0, panel.loaded);
        Assert.Equal(4, panel.textures[0].Width); // the first slot's placeholder stays
        Click(world, Find(world, "Close"));
        var loadedIn = watch.Elapsed;
        Assert.Equal(0, world.ErrorCount);

        play.PlayLevels(1);
        // Taken after the level, so the limit covers play as well. The limit of 96 MiB is below
        // the 100 MiB link list, so holding that list whole would fail.
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        output.WriteLine($"{scenario}: loaded in {loadedIn.TotalSeconds:0.0} s, {_server.BytesSent / 1024} KiB sent, {allocated / (1024 * 1024)} MiB allocated, links {string.Join(" | ", panel.LinksURL)}, {panel.loaded} pictures, opened {urls.Opened.Count}");

        foreach (var uri in urls.Opened)
        {
            Assert.Equal("https", uri.Scheme);
        }

        // A few megabytes of caps per download and a level of play; nothing near what the server offered.
        Assert.True(allocated < 96L * 1024 * 1024, $"{allocated} bytes allocated");
        Assert.Equal(scenario switch
        {
            "links with other schemes" => ["https://good.test/game", "https://upper.test/x"],
            "an image claiming 60000 x 60000" => ["https://ok.test/a", "https://ok.test/a"],
            _ => [],
        }, urls.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Returns the address of the link list and one picture address per slot; the array's length
    /// becomes the panel's slot count.
    /// </summary>
    private (string Links, string[] Images) Serve(string scenario)
    {
        var noImages = new[] { "", "", "" };
        switch (scenario)
        {
            case "a 100 MB link list":
                _server.Huge("/links", 100L * 1024 * 1024, Encoding.ASCII.GetBytes("https://flood.test/"));
                return (_server.Url("/links"), noImages);
            case "binary garbage":
                // The fixed seed repeats the same bytes; the first 60,000 serve as the link list
                // and all 300,000 as a picture.
                var garbage = new byte[300_000];
                new Random(3).NextBytes(garbage);
                _server.Fixed("/links", garbage[..60_000]);
                _server.Fixed("/garbage.png", garbage);
                return (_server.Url("/links"), [_server.Url("/garbage.png"), _server.Url("/garbage.png"), ""]);
            case "a million lines":
                _server.Lines("/links", 1_000_000, i => "https://line.test/" + i);
                return (_server.Url("/links"), noImages);
            case "links with other schemes":
                // Six slots, so every kind of line lands in one; the last two lines are past the slots.
                _server.Fixed("/links", "javascript:alert(1)\nfile:///etc/passwd\r\nhttp://plain.test/\nhttps:relative\nhttps://good.test/game\nHTTPS://upper.test/x\nftp://files.test/a\nhttps://late.test/\n");
                // Lines five and six are the only absolute https links within the six slots.
                return (_server.Url("/links"), ["", "", "", "", "", ""]);
            case "a stalled server":
                _server.Stall("/links");
                return (_server.Url("/links"), noImages);
            case "an image claiming 60000 x 60000":
                _server.Fixed("/links", "https://ok.test/a\n");
                // Four bytes a pixel would make this picture 14.4 billion bytes, so the claimed
                // size must be refused before a buffer is made for it.
                _server.Fixed("/big.png", Png.Claiming(60000, 60000));
                return (_server.Url("/links"), [_server.Url("/big.png"), _server.Url("/big.png"), _server.Url("/big.png")]);
            case "a truncated PNG":
                var picture = Png.Picture(256, 256);
                _server.Fixed("/links", "");
                _server.Fixed("/cut.png", picture[..(picture.Length / 2)]);
                // A PNG's signature and header chunk take 8 + 25 = 33 bytes, so 40 bytes keep a
                // valid size but stop inside the next chunk.
                _server.Fixed("/cut-header.png", picture[..40]);
                _server.Fixed("/whole.png", picture);

                // The whole picture in the last slot shows the pipeline does decode what is sound.
                return (_server.Url("/links"), [_server.Url("/cut.png"), _server.Url("/cut-header.png"), _server.Url("/whole.png")]);
            default:
                throw new ArgumentOutOfRangeException(nameof(scenario), scenario, null);
        }
    }

    private void WriteAssets(string links, string[] images)
    {
        // The game's own configuration is copied unchanged, so only the offer differs from a
        // normal start.
        foreach (var file in new[] { "game-config.json", "map-pools.json", "skins.json" })
        {
            File.Copy(Path.Combine(GameScene.DefaultAssetDirectory, file), _assets.File(file));
        }

        var promo = new JsonObject
        {
            ["gameLinks"] = links,
            ["ImagesURL"] = new JsonArray([.. images.Select(i => (JsonNode)JsonValue.Create(i)!)]),
            ["slotCount"] = images.Length,
        };
        File.WriteAllText(_assets.File(PromoAsset.FileName), promo.ToJsonString());
        _ = GameAssets.Load(_assets.Path);
    }

    /// <summary>
    /// Searches inactive nodes too, because the panel is hidden until its button is clicked; the
    /// first one found is returned.
    /// </summary>
    private static Trevolan_Offer FindOffer(World world)
    {
        for (var i = 0; i < world.Roots.Count; i++)
        {
            var offers = world.Roots[i].GetComponentsInChildren<Trevolan_Offer>(includeInactive: true);
            if (offers.Count > 0)
            {
                return offers[0];
            }
        }

        throw new InvalidOperationException("the scene has no offer panel");
    }

    /// <summary>
    /// Sees active buttons only, so "Slot 1" and "Close" can be found only while the panel is open.
    /// A missing button throws here instead of giving a click on nothing.
    /// </summary>
    private static Node Find(World world, string name)
    {
        var buttons = new List<UIButton>();
        world.CollectActive(buttons);
        foreach (var button in buttons)
        {
            if (button.Node.Name == name)
            {
                return button.Node;
            }
        }

        throw new InvalidOperationException($"no button '{name}' on screen");
    }

    /// <summary>
    /// Presses the middle of the button: corners (100, 40) and (300, 100) give (200, 70). Press and
    /// release each get a frame of their own, so the world sees the pointer down before it sees it
    /// up.
    /// </summary>
    private static void Click(World world, Node button)
    {
        // The cast holds only for a world driven by scripted input, as the headless one is.
        var input = (DuoGates.Engine.Input.ScriptedInput)world.InputSource;
        button.GetComponent<RectTransform>()!.GetScreenRect(out var min, out var max);
        input.PointerPress((min + max) * 0.5f);
        world.Step(HeadlessPlay.FrameTime);
        input.PointerRelease();
        world.Step(HeadlessPlay.FrameTime);
    }
}
