/*
 * Tests how replay files that are damaged or made to mislead are handled. One test builds a
 * crafted file, runs the program on it as a child process with a capped heap, and judges its time,
 * output and exit status. The other records a real level and feeds mutated or random bytes to the
 * decoder and player in this process. Rewrap gives altered bodies a matching length and checksum,
 * so a mismatch there is not what stops them.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using CsCheck;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Game.Scene;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Replays;

namespace DuoGates.Reliability.Tests;

/// A replay's checksum can be recomputed by anyone, so the file is untrusted input: crafted ones are
/// refused by the real program in one line with status 2, quickly and in little memory; random and
/// mutated ones are each played or refused.
public sealed class HostileReplayTests : IDisposable
{
    private readonly TempFolder _folder = new("duogates-hostile-replay-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each string is also a key that Craft switches on; a string it does not know would yield an
    /// unaltered recording.
    /// </summary>
    public static TheoryData<string> Crafted =>
        ["a patched draw count", "a 50 MB version", "3 million empty frames", "a 400 MB frame", "/dev/zero", "a FIFO", "a folder"];

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_replay_is_refused_in_one_line_quickly_and_in_little_memory(string craft)
    {
        var file = Craft(craft);

        // The runtime's heap stops at 400 MB: a reader that tried to take it all would fail, not refuse.
        var memory = new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x19000000" };
        var watch = Stopwatch.StartNew();
        // The 60 seconds only stop a hung program, by killing it and throwing. The 20 second bound
        // below is the stricter check, and it includes process startup.
        var (status, output, errors) = ProgramRun.Run(TimeSpan.FromSeconds(60), memory, "replay", file);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: " + file + ": ", line, StringComparison.Ordinal);
        Assert.True(line.Length < 300, line);
        Assert.Equal(2, status);
    }

    /// Random bytes and real replays with bytes of their content changed (the checksum made to match):
    /// each is refused with a ReplayException or plays to its end, within a time and memory bound.
    [Fact]
    public void Random_and_mutated_replays_are_each_played_or_refused()
    {
        var real = ReplayFile.Encode(RecordOneLevel());
        var assets = GameSession.LoadAssets(TextWriter.Null)!;
        var body = Inflate(real);
        // Both ends of each range are included, so the position is a valid index into the body.
        // The length matters only to removal, the bytes only to overwriting and inserting.
        var mutated = Gen.Select(Gen.Int[0, body.Length - 1], Gen.Int[1, 8], Gen.Byte.Array[1, 8], Gen.Int[0, 2])
            .Select((at, length, bytes, how) => Rewrap(Mutate(body, at, length, bytes, how)));
        var random = Gen.Byte.Array[0, 4096];
        var magicThenRandom = Gen.Byte.Array[0, 4096].Select(b => Rewrap(b));
        // Runs on one thread because the allocation counter covers only the thread that reads it.
        // A case fails when the lambda returns false or when anything but a ReplayException
        // escapes.
        Gen.OneOf(mutated, random, magicThenRandom).Sample(bytes =>
        {
            var watch = Stopwatch.StartNew();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var replay = ReplayFile.Decode(bytes, "fuzzed.replay");
                using var player = ReplayPlayer.Open(replay, "fuzzed.replay", assets);
                player.PlayToEnd();
            }
            catch (ReplayException)
            {
            }

            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // The bound is 209,715,200 bytes allocated in total, so memory already collected again
            // still counts.
            return watch.Elapsed < TimeSpan.FromSeconds(10) && used < 200L << 20;
        }, iter: 150, threads: 1);
    }

    private string Craft(string craft)
    {
        var file = _folder.File("crafted.replay");
        switch (craft)
        {
            case "/dev/zero":
                return "/dev/zero";
            case "a FIFO":
                // Nobody writes to this pipe, so a plain open for reading would block until the
                // run's limit.
                TempFolder.Run("mkfifo", file);
                return file;
            case "a folder":
                Directory.CreateDirectory(file);
                return file;
        }

        var recorded = RecordOneLevel();
        var start = craft switch
        {
            "a patched draw count" => recorded.Start with { RandomDraws = long.MaxValue / 2 },
            "a 50 MB version" => recorded.Start with { GameVersion = new string('9', 50 << 20) },
            _ => recorded.Start,
        };
        var replay = new Replay(start);
        replay.Results.AddRange(recorded.Results);
        replay.Frames.AddRange(recorded.Frames);
        if (craft == "3 million empty frames")
        {
            replay.Frames.AddRange(Enumerable.Repeat(recorded.Frames[^1], 3_000_000));
        }

        if (craft == "a 400 MB frame")
        {
            replay.Frames.Add(recorded.Frames[^1] with { DeltaSeconds = 400e6f });
        }

        File.WriteAllBytes(file, ReplayFile.Encode(replay));
        return file;
    }

    private Replay RecordOneLevel()
    {
        var records = _folder.File("records");
        Assert.Equal(0, SimulateCommand.Run(
            new SimulateOptions(1, 2, BotNames.Balanced, _folder.File("data"), false, records), TextWriter.Null, TextWriter.Null));
        var replay = ReplayFile.Load(Assert.Single(Directory.GetFiles(records)));
        // Assert.Single above needs exactly one file, so the folder goes once the replay is loaded
        // and a later call starts empty.
        Directory.Delete(records, recursive: true);
        return replay;
    }

    // The file's frame around a body: magic, format, length, deflated body, checksum.
    private static int HeaderLength => 8 + 2 + 4;

    /// <summary>
    /// Skips the 14 header bytes and the 32 of the checksum: of a 1,046-byte file, the 1,000 bytes
    /// from offset 14 are inflated.
    /// </summary>
    private static byte[] Inflate(byte[] file)
    {
        using var deflate = new DeflateStream(new MemoryStream(file, HeaderLength, file.Length - HeaderLength - SHA256.HashSizeInBytes), CompressionMode.Decompress);
        using var body = new MemoryStream();
        deflate.CopyTo(body);
        return body.ToArray();
    }

    private static byte[] Rewrap(byte[] body)
    {
        using var compressed = new MemoryStream();
        // The deflate stream must be disposed before the length is read, since its last block is
        // written only then; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(body);
        }

        using var file = new MemoryStream();
        file.Write("DGREPLAY"u8);
        file.Write(BitConverter.GetBytes(ReplayFile.FormatVersion));
        file.Write(BitConverter.GetBytes((int)compressed.Length));
        file.Write(compressed.GetBuffer(), 0, (int)compressed.Length);
        // Hashes everything written so far, header included. The span is cut to the stream's
        // length because GetBuffer also returns unused capacity.
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    // Overwrites, inserts or removes a few bytes of the body.
    private static byte[] Mutate(byte[] body, int at, int length, byte[] bytes, int how)
    {
        // Changes a copy, since the same body serves every mutated case.
        var list = body.ToList();
        switch (how)
        {
            case 0:
                for (var i = 0; i < bytes.Length && at + i < list.Count; i++)
                {
                    list[at + i] = bytes[i];
                }

                break;
            case 1:
                list.InsertRange(at, bytes);
                break;
            default:
                // Removal stops at the end of the body: with 100 bytes, position 97 and length 8,
                // only the last 3 go.
                list.RemoveRange(at, Math.Min(length, list.Count - at));
                break;
        }

        return [.. list];
    }
}
