using DuoGates.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = DuoGates.Engine.Rendering.Texture;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded the first time they are drawn and again whenever their
/// version changes. Textures not drawn for a while (a closed panel's downloaded banners) are unloaded;
/// drawing them again uploads them again.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;

    // The big pictures (backdrops, made while a scene loads) bleed into one of their own, not a buffer kept for good.
    private const int KeptScratchBytes = 1 << 20;

    // Sized ahead and with their entries reused, so pictures coming and going in play allocate nothing.
    private readonly Dictionary<EngineTexture, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new(256);
    private readonly Stack<Entry> _spares = new(256);

    // Bled pixels are copied to the GPU at once, so one buffer serves every upload of a sprite.
    private byte[]? _bleedScratch;
    private long _frame;
    // Unknown until the first DXT1 texture; a driver that refuses one gets expanded pixels from then on.
    private bool? _dxt1Supported;

    public TextureCache()
    {
        White = UploadRgba(1, 1, [255, 255, 255, 255]);
    }

    /// <summary>A 1 × 1 white texture: what a picture without a sprite is drawn with.</summary>
    public Texture2D White { get; }

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                entry.LastUsed = _frame;
                return entry.Gpu;
            }

            UnloadTexture(entry.Gpu);
        }
        else
        {
            entry = _spares.Count > 0 ? _spares.Pop() : new Entry();
            _entries.Add(texture, entry);
        }

        entry.Gpu = Upload(texture);
        entry.Version = texture.Version;
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Once per frame: counts frames and drops textures that have not been drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(pair.Key);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            var entry = _entries[_stale[i]];
            UnloadTexture(entry.Gpu);
            _entries.Remove(_stale[i]);
            _spares.Push(entry);
        }

        _stale.Clear();
    }

    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
        UnloadTexture(White);
    }

    private Texture2D Upload(EngineTexture texture)
    {
        if (texture.Format == TextureFormat.Dxt1)
        {
            if (_dxt1Supported != false)
            {
                var compressed = UploadRaw(texture.Width, texture.Height, PixelFormat.CompressedDxt1Rgb, texture.Data);
                _dxt1Supported = compressed.Id != 0;
                if (compressed.Id != 0)
                {
                    return compressed;
                }
            }

            return UploadRgba(texture.Width, texture.Height, Dxt1Decoder.ToRgba(texture.Data, texture.Width, texture.Height));
        }

        if (texture.Data.Length > KeptScratchBytes)
        {
            return UploadRgba(texture.Width, texture.Height, EdgeBleed.Apply(texture.Data, texture.Width, texture.Height));
        }

        return UploadRgba(texture.Width, texture.Height, EdgeBleed.Apply(texture.Data, texture.Width, texture.Height, ref _bleedScratch));
    }

    private static Texture2D UploadRgba(int width, int height, ReadOnlySpan<byte> rgba) =>
        UploadRaw(width, height, PixelFormat.UncompressedR8G8B8A8, rgba);

    private static unsafe Texture2D UploadRaw(int width, int height, PixelFormat format, ReadOnlySpan<byte> data)
    {
        fixed (byte* pixels = data)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = format };
            var gpu = LoadTextureFromImage(image);
            if (gpu.Id != 0)
            {
                SetTextureFilter(gpu, TextureFilter.Bilinear);
                SetTextureWrap(gpu, TextureWrap.Clamp);
            }

            return gpu;
        }
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
