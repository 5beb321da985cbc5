using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using DuoGates.Commands;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Play;

namespace DuoGates.Replays;

/// The replay file: "DGREPLAY", a format number (u16), the body's length (i32), the body compressed
/// with deflate, then a SHA-256 of everything before it. The body holds the start (with a hash per
/// asset file), the recorded results and the frames; each frame is a byte of flags and only what
/// changed since the frame before.
public static class ReplayFile
{
    /// 2: a hash per asset file instead of one over the folder.
    public const ushort FormatVersion = 2;

    /// More asset files than a game folder will ever hold.
    private const int MaxAssetFiles = 64;

    private const int MaxBody = 64 << 20;

    // A replay is untrusted input (its checksum can be recomputed by anyone): every count and text in it
    // is bounded before anything is allocated for it, and so is what the body inflates to.

    /// What the body may inflate to; a level recorded at 60 frames a second takes about 2.5 bytes a frame.
    private const int MaxInflated = 32 << 20;

    /// Frames in one replay: over four hours at 60 frames a second.
    public const int MaxFrames = 1_000_000;

    /// Draws taken before the replay starts: a run has at most a million levels, each drawing a few dozen.
    public const long MaxDraws = 256_000_000;

    private const int MaxVersionBytes = 64;
    private const int MaxHashBytes = 256;
    private const int MaxAssetNameBytes = 256;
    private const int MaxKeyBytes = 256;
    private const int MaxStoreValues = 1_000;
    private const int MaxResults = 100_000;
    private const byte TimeChanged = 1;
    private const byte ScreenChanged = 2;
    private static readonly byte[] Magic = "DGREPLAY"u8.ToArray();

    public static void Save(Replay replay, string path)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // A bare file name has no folder part; the full path gives one to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Encoding finishes in memory before the disk file is touched, so a failure here leaves an
        // earlier replay at this path as it was.
        var bytes = Encode(replay);

        // Written aside and moved into place, so a reader never sees half a file.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        // The temporary file sits in the same folder, which makes the move a rename rather than a
        // copy between volumes.
        File.Move(temp, full, overwrite: true);
    }

    /// Reads a replay; a file that is not one, from another format, cut short or changed gets one line.
    /// Only a regular file is read, and no more of it than a replay can hold: a pipe would wait forever and
    /// a device never ends.
    public static Replay Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                throw new ReplayException($"{path}: cannot be read: it is a folder");
            }

            // A pipe or a device reports no size; the check comes before opening, which a pipe would block.
            var info = new FileInfo(path);
            if (info.Exists && info.Length == 0)
            {
                throw new ReplayException($"{path}: not a replay file (empty, or not a regular file)");
            }

            if (info.Length > MaxBody + Magic.Length + 2 + 4 + SHA256.HashSizeInBytes)
            {
                throw new ReplayException($"{path}: too large to be a replay ({info.Length} bytes)");
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            bytes = new byte[info.Length];
            bytes = bytes[..file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }

        return Decode(bytes, path);
    }

    /// The longest frame a replay may hold to be played in the window, which waits each frame's time out.
    public const float MaxWindowFrameSeconds = 0.1f;

    /// Refuses a replay the window should not play: a frame it would wait on for longer than a frame lasts.
    public static void CheckForWindow(Replay replay, string name)
    {
        ArgumentNullException.ThrowIfNull(replay);
        for (var i = 0; i < replay.Frames.Count; i++)
        {
            if (replay.Frames[i].DeltaSeconds > MaxWindowFrameSeconds)
            {
                throw new ReplayException(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: frame {i + 1} lasts {replay.Frames[i].DeltaSeconds} s; the window plays frames of at most {MaxWindowFrameSeconds} s"));
            }
        }
    }

    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var body = new MemoryStream();
        // Disposal runs in reverse order: the writer flushes into the deflate stream, which then
        // writes its last block. Only after that is body.Length final, and leaveOpen keeps the
        // memory stream usable for it.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            WriteBody(w, replay);
        }

        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write((int)body.Length);
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so the length has to be passed along.
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }

        // The hash is taken before it is appended, so it covers the magic, format, length and
        // compressed body but not itself.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    public static Replay Decode(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var header = Magic.Length + 2 + 4;
        var length = CheckedBodyLength(bytes, name, header);
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, header, length), CompressionMode.Decompress);
            using var inflated = new BoundedStream(deflate, MaxInflated);
            using var r = new BinaryReader(inflated, new UTF8Encoding(false, throwOnInvalidBytes: true));
            return ReadBody(r, inflated);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException or DecoderFallbackException)
        {
            throw new ReplayException($"{name}: the replay's content is damaged ({e.Message})");
        }
    }

    /// The compressed body's length, once the file's magic, format, length and checksum are found good.
    private static int CheckedBodyLength(byte[] bytes, string name, int header)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayException($"{name}: not a replay file");
        }

        if (bytes.Length < header)
        {
            throw new ReplayException($"{name}: the replay is truncated");
        }

        var format = BitConverter.ToUInt16(bytes, Magic.Length);
        if (format < FormatVersion)
        {
            throw new ReplayException($"{name}: replay format {format} is from an older build; this build reads format {FormatVersion}: record it again");
        }

        if (format != FormatVersion)
        {
            throw new ReplayException($"{name}: replay format {format}; this build reads format {FormatVersion}");
        }

        var length = BitConverter.ToInt32(bytes, Magic.Length + 2);
        if (length is < 0 or > MaxBody)
        {
            throw new ReplayException($"{name}: the replay is damaged (body length {length})");
        }

        var end = header + length + SHA256.HashSizeInBytes;
        if (bytes.Length < end)
        {
            throw new ReplayException($"{name}: the replay is truncated ({bytes.Length} of {end} bytes)");
        }

        if (bytes.Length > end)
        {
            throw new ReplayException($"{name}: the replay has {bytes.Length - end} bytes more than it should");
        }

        var expected = SHA256.HashData(bytes.AsSpan(0, header + length));
        if (!expected.AsSpan().SequenceEqual(bytes.AsSpan(header + length)))
        {
            throw new ReplayException($"{name}: the replay was edited or damaged (checksum mismatch)");
        }

        return length;
    }

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        WriteStart(w, replay.Start);
        WriteResults(w, replay.Results);
        WriteFrames(w, replay.Frames);
    }

    private static void WriteStart(BinaryWriter w, ReplayStart s)
    {
        w.Write(s.GameVersion);
        w.Write7BitEncodedInt(s.AssetHashes.Count);
        foreach (var (file, hash) in s.AssetHashes)
        {
            w.Write(file);
            w.Write(hash);
        }

        w.Write(s.Seed);
        w.Write(s.RandomDraws);
        w.Write(s.ClockSeconds);
        w.Write(s.ClockFrames);
        w.Write(s.Direction);
        w.Write7BitEncodedInt(s.Store.Count);
        foreach (var (key, value) in s.Store)
        {
            w.Write(key);
            w.Write(value);
        }
    }

    private static void WriteResults(BinaryWriter w, List<LevelResult> results)
    {
        w.Write7BitEncodedInt(results.Count);
        foreach (var r in results)
        {
            w.Write(r.Level);
            w.Write(r.Won);
            w.Write(r.Points);
            w.Write(r.Multiplier);
            w.Write(r.Reward);
            w.Write(r.Coins);
            w.Write(r.Score);
            w.Write(r.Frames);
        }
    }

    // Each frame as the changes from the one before: a byte of flags, then only what changed.
    private static void WriteFrames(BinaryWriter w, List<ReplayFrame> frames)
    {
        w.Write7BitEncodedInt(frames.Count);
        var previous = new ReplayFrame(float.NaN, 0, 0, false, new InputFrame());
        foreach (var f in frames)
        {
            byte flags = 0;
            if (BitConverter.SingleToInt32Bits(f.DeltaSeconds) != BitConverter.SingleToInt32Bits(previous.DeltaSeconds))
            {
                flags |= TimeChanged;
            }

            if (f.ScreenWidth != previous.ScreenWidth || f.ScreenHeight != previous.ScreenHeight || f.ScreenFitted != previous.ScreenFitted)
            {
                flags |= ScreenChanged;
            }

            w.Write(flags);
            if ((flags & TimeChanged) != 0)
            {
                w.Write(f.DeltaSeconds);
            }

            if ((flags & ScreenChanged) != 0)
            {
                w.Write7BitEncodedInt(f.ScreenWidth);
                w.Write7BitEncodedInt(f.ScreenHeight);
                w.Write(f.ScreenFitted);
            }

            InputFrameCodec.Write(w, previous.Input, f.Input);
            previous = f;
        }
    }

    private static Replay ReadBody(BinaryReader r, BoundedStream inflated)
    {
        var replay = new Replay(ReadStart(r));
        ReadResults(r, replay.Results);
        ReadFrames(r, inflated, replay.Frames);
        if (r.BaseStream.ReadByte() != -1)
        {
            throw new InvalidDataException("data after the last frame");
        }

        return replay;
    }

    private static ReplayStart ReadStart(BinaryReader r)
    {
        var version = Text(r, MaxVersionBytes, "version");
        var assetCount = Count(r, MaxAssetFiles);
        var assets = new List<KeyValuePair<string, string>>(assetCount);
        for (var i = 0; i < assetCount; i++)
        {
            assets.Add(new(Text(r, MaxAssetNameBytes, "asset file name"), Text(r, MaxHashBytes, "asset hash")));
        }

        var seed = r.ReadInt32();
        var draws = r.ReadInt64();
        if (draws is < 0 or > MaxDraws)
        {
            throw new InvalidDataException($"{draws} random draws before the start");
        }

        var clockSeconds = r.ReadDouble();
        var clockFrames = r.ReadInt64();
        if (!double.IsFinite(clockSeconds) || clockSeconds < 0 || clockFrames < 0)
        {
            throw new InvalidDataException($"a clock at {clockSeconds} s, frame {clockFrames}");
        }

        var direction = r.ReadInt32();
        var storeCount = Count(r, MaxStoreValues);
        var store = new List<KeyValuePair<string, int>>(storeCount);
        for (var i = 0; i < storeCount; i++)
        {
            store.Add(new(Text(r, MaxKeyBytes, "store key"), r.ReadInt32()));
        }

        return new ReplayStart(version, assets, seed, draws, clockSeconds, clockFrames, direction, store);
    }

    private static void ReadResults(BinaryReader r, List<LevelResult> results)
    {
        var resultCount = Count(r, MaxResults);
        for (var i = 0; i < resultCount; i++)
        {
            var result = new LevelResult(
                r.ReadInt32(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64());
            if (result.Frames is < 0 or > MaxFrames || !float.IsFinite(result.Points) || !float.IsFinite(result.Multiplier))
            {
                throw new InvalidDataException($"a recorded result of {result.Frames} frames, {result.Points} points, multiplier {result.Multiplier}");
            }

            results.Add(result);
        }
    }

    private static void ReadFrames(BinaryReader r, BoundedStream inflated, List<ReplayFrame> frames)
    {
        // Each frame takes two bytes at least (its flags and its input's): no more than what is left holds.
        var frameCount = Count(r, (int)Math.Min(MaxFrames, inflated.Left / 2));
        var previous = new ReplayFrame(float.NaN, 0, 0, false, new InputFrame());
        for (var i = 0; i < frameCount; i++)
        {
            var frame = ReadFrame(r, previous);
            frames.Add(frame);
            previous = frame;
        }
    }

    private static ReplayFrame ReadFrame(BinaryReader r, ReplayFrame previous)
    {
        var flags = r.ReadByte();
        if ((flags & ~(TimeChanged | ScreenChanged)) != 0)
        {
            throw new InvalidDataException($"unknown frame flags {flags}");
        }

        var dt = (flags & TimeChanged) != 0 ? r.ReadSingle() : previous.DeltaSeconds;

        var width = previous.ScreenWidth;
        var height = previous.ScreenHeight;
        var fitted = previous.ScreenFitted;
        if ((flags & ScreenChanged) != 0)
        {
            width = r.Read7BitEncodedInt();
            height = r.Read7BitEncodedInt();
            fitted = r.ReadBoolean();
            if (width is < 1 or > WindowSize.Largest || height is < 1 or > WindowSize.Largest)
            {
                throw new InvalidDataException($"a screen of {width} x {height}");
            }
        }

        // What the world took: never more than its clamp, never undefined.
        if (!(dt >= 0 && dt <= Time.MaxDeltaTime))
        {
            throw new InvalidDataException($"a frame of {dt} s");
        }

        var input = new InputFrame();
        InputFrameCodec.Read(r, previous.Input, input);
        return new ReplayFrame(dt, width, height, fitted, input);
    }

    /// <summary>
    /// Reads a count and refuses a negative one or one above max; zero is valid and leaves the list
    /// empty.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        var n = r.Read7BitEncodedInt();
        return n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n}");
    }

    // A text as BinaryWriter wrote it (its length in bytes, then UTF-8), refused before it is read when
    // longer than the field can be.
    private static string Text(BinaryReader r, int maxBytes, string what)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes)
        {
            throw new InvalidDataException($"a {what} of {length} bytes");
        }

        var bytes = r.ReadBytes(length);
        if (bytes.Length < length)
        {
            throw new EndOfStreamException();
        }

        return Strict.GetString(bytes);
    }

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
}

/// A replay file that cannot be played as it is; the message is one line naming the file.
public sealed class ReplayException(string message) : Exception(message);
