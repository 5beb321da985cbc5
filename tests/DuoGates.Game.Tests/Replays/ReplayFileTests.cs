/*
 * Checks the replay format from both sides: a replay encoded and decoded must come back whole, and
 * bytes damaged on purpose must be refused with one exact message. The damaged files are made from
 * a real one: Start takes the body out of an encoded empty replay, a test row appends its own
 * frame bytes, and Wrapped puts header and checksum round the result. Further tests cover saving
 * over a file, unreadable paths, and the skin states a recorder copies from the store. Files on
 * disk go to a temporary folder that Dispose removes.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using DuoGates.Commands;
using DuoGates.Engine.Input;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Game.Tests.Replays;

/// What a replay file keeps besides the input: the start a level depends on, the results it showed and
/// each frame's time and screen, and the file on disk.
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases don't see one another's
    /// files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-replay-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_start_the_results_and_each_frames_time_and_screen_come_back()
    {
        var start = new ReplayStart("1.2.3", [new("game-config.json", "00ff"), new("map-pools.json", "ff00")], -7, 1L << 27, 12.5, 3001, 1, [new("level", 4), new("Ninja", 2), new("money", -1)]);
        var replay = new Replay(start);
        replay.Results.Add(new LevelResult(3, true, 17.5f, 2.25f, 70, 1234, 560, 2400));
        replay.Results.Add(new LevelResult(4, false, 0, 1, 0, 1234, 560, 380));

        // Each frame changes one thing from the one before.
        (float Dt, int Width, int Height, bool Fitted)[] frames =
        [
            (1f / 60, 540, 960, false), (1f / 60, 540, 960, false), (1f / 30, 540, 960, false), (1f / 30, 1280, 960, false),
            (1f / 30, 1280, 720, false), (1f / 30, 1280, 720, true), (1f / 30, 1280, 720, false), (-0f, 1280, 720, false), (0f, 1280, 720, false),
            (0f, 1, 1, false), (0f, 8192, 8192, false),
        ];
        foreach (var f in frames)
        {
            // The pointer's X repeats the width, which ties each frame's input to its own screen
            // when the two lists are compared below.
            replay.Frames.Add(new ReplayFrame(f.Dt, f.Width, f.Height, f.Fitted, new InputFrame { PointerPosition = new Vector2(f.Width, f.Dt) }));
        }

        var back = ReplayFile.Decode(ReplayFile.Encode(replay), "test");

        // Equality of the start doesn't look inside its collections, so they are blanked on both
        // sides here and compared item by item in the next two lines.
        Assert.Equal(start with { Store = [], AssetHashes = [] }, back.Start with { Store = [], AssetHashes = [] });
        Assert.Equal(start.Store, back.Start.Store);
        Assert.Equal(start.AssetHashes, back.Start.AssetHashes);
        Assert.Equal(replay.Results, back.Results);
        // Times are compared by their bits because -0f == 0f is true for floats; a sign lost in
        // the file would pass an ordinary comparison.
        Assert.Equal(
            frames.Select(f => (BitConverter.SingleToInt32Bits(f.Dt), f.Width, f.Height, f.Fitted, f.Width)),
            back.Frames.Select(f => (BitConverter.SingleToInt32Bits(f.DeltaSeconds), f.ScreenWidth, f.ScreenHeight, f.ScreenFitted, (int)f.Input.PointerPosition.X)));
    }

    // Crafted bodies: what a start with no frames writes, then the frames given.
    public static TheoryData<string, byte[], string> Crafted => new()
    {
        { "unknown frame flags", Wrapped([.. Start(), 1, 4, 0]), "the replay's content is damaged (unknown frame flags 4)" },
        { "a screen no pixel wide", Wrapped([.. Start(), 1, 2, 0, 0xC0, 0x07, 0, 0]), "the replay's content is damaged (a screen of 0 x 960)" },
        { "a screen too tall", Wrapped([.. Start(), 1, 2, 0x9C, 0x04, 0x81, 0x40, 0, 0]), "the replay's content is damaged (a screen of 540 x 8193)" },
        { "a negative frame count", Wrapped([.. Start(), 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]), "the replay's content is damaged (a count of -1)" },
        { "data after the last frame", Wrapped([.. Start(), 0, 0]), "the replay's content is damaged (data after the last frame)" },
        { "a header cut short", [.. "DGREPLAY"u8, 1], "the replay is truncated" },
        { "a negative body length", [.. Wrapped([.. Start(), 0])[..10], 0xFF, 0xFF, 0xFF, 0xFF], "the replay is damaged (body length -1)" },
        { "a byte too many", [.. Wrapped([.. Start(), 0]), 0], "the replay has 1 bytes more than it should" },
    };

    /// <summary>
    /// Numbers in the crafted bodies take seven bits a byte, lowest first: 0x9C 0x04 is 28 + 4 *
    /// 128 = 540, and 0x81 0x40 is 1 + 64 * 128 = 8193, one more than the 8192 the round trip above
    /// accepts. Five bytes FF FF FF FF 0F fill all 32 bits and read as -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_file_gets_one_line_saying_what_is_wrong(string craft, byte[] bytes, string message)
    {
        // Catches whatever is thrown, or gives null if nothing is, so the next assertion can name
        // the row and say which wrong type came or that the bytes were accepted.
        var refused = Record.Exception(() => ReplayFile.Decode(bytes, "crafted.replay"));

        Assert.True(refused is ReplayException, $"{craft}: {refused?.GetType().Name ?? "read as a replay"}");
        Assert.Equal("crafted.replay: " + message, refused!.Message);
    }

    [Fact]
    public void Saving_to_a_path_again_replaces_the_file_and_leaves_nothing_beside_it()
    {
        // The subfolder doesn't exist yet, so the first save also has to create it.
        var path = Path.Combine(_folder, "new folder", "level.replay");
        var first = new Replay(new ReplayStart("v", [], 1, 0, 0, 0, 0, []));
        var second = new Replay(new ReplayStart("v", [], 2, 0, 0, 0, 0, []));

        ReplayFile.Save(first, path);
        ReplayFile.Save(second, path);

        // The seeds 1 and 2 are the sole difference between the replays, so a 2 shows that the
        // second save won.
        Assert.Equal(2, ReplayFile.Load(path).Start.Seed);
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("missing.replay")]
    [InlineData("a folder")]
    public void A_path_that_cannot_be_read_gets_one_line_naming_it(string name)
    {
        var path = Path.Combine(_folder, name);
        // The folder exists under the very name to be loaded, which makes opening it fail in
        // another way than a missing file does.
        if (name == "a folder")
        {
            Directory.CreateDirectory(path);
        }

        var refused = Assert.Throws<ReplayException>(() => ReplayFile.Load(path));

        Assert.StartsWith(path + ": cannot be read: ", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void A_recorded_start_holds_every_skins_state_as_the_store_had_it()
    {
        // A skin bought or worn changes what the level shows and saves; a replay without it starts elsewhere.
        var scene = new GameScene(GameSession.AssetDirectory);
        var skins = scene.Assets.Skins;
        Replay? recorded = null;
        using (var desktop = DesktopServices.Create(Path.Combine(_folder, "data"), seed: 3))
        {
            for (var i = 0; i < skins.Count; i++)
            {
                // States run 0, 1, 2, 0 and so on over the skins. They are written before the
                // world loads the scene and the recorder takes its start, since later changes
                // would not be part of it.
                desktop.Services.Store.SetInt(StoreKeys.Skin(skins[i].Name), i % 3);
            }

            using var world = new DuoGates.Engine.World(desktop.Services, new ScriptedInput());
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            using var recorder = new ReplayRecorder(world, 3, scene.Assets, onePerLevel: false);
            // BeforeStep is enough to begin a replay, so the start can be read without stepping
            // the world.
            recorder.BeforeStep();
            recorded = recorder.Current;
        }

        Assert.NotNull(recorded);
        var store = recorded.Start.Store.ToDictionary(p => p.Key, p => p.Value);
        // The default of -1 is none of the states written, so a skin missing from the recorded
        // start can't pass for one in state 0.
        Assert.All(skins.Select((s, i) => (s.Name, State: i % 3)), s => Assert.Equal(s.State, store.GetValueOrDefault(StoreKeys.Skin(s.Name), -1)));
    }

    // The body of a replay with no frames, without its frame count.
    private static byte[] Start()
    {
        var file = ReplayFile.Encode(new Replay(new ReplayStart("v", [], 1, 0, 0, 0, 0, [])));
        using var body = new MemoryStream();
        // Skips the 14 bytes of header (8 of mark, 2 of version, 4 of body length) and leaves off
        // the 32 bytes of SHA-256 at the end. These numbers must change together with the layout
        // in Wrapped.
        using (var inflate = new DeflateStream(new MemoryStream(file, 14, file.Length - 14 - 32), CompressionMode.Decompress))
        {
            inflate.CopyTo(body);
        }

        // A frame count of 0 takes one byte and comes last, so dropping that byte lets a test row
        // write its own count.
        return body.ToArray()[..^1];
    }

    // The header, the body deflated and the checksum, as a saved file has them.
    private static byte[] Wrapped(byte[] body)
    {
        using var deflated = new MemoryStream();
        // The inner using must close the deflater before Length is read, because its last block is
        // written on closing; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(body);
        }

        byte[] head = [.. "DGREPLAY"u8, .. BitConverter.GetBytes(ReplayFile.FormatVersion), .. BitConverter.GetBytes((int)deflated.Length), .. deflated.ToArray()];
        // The checksum covers header and body and is right even for a crafted body, so decoding
        // gets past it to the damage the row is about.
        return [.. head, .. SHA256.HashData(head)];
    }
}
