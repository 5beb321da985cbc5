namespace DuoGates.Engine.Rendering;

/// <summary>
/// Pixels for the window to upload. <see cref="Version"/> changes whenever the pixels do, so the backend
/// knows to upload again.
/// </summary>
public sealed class Texture
{
    private byte[] _data;

    public Texture(int width, int height, TextureFormat format, byte[] data)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(data);
        Check(width, height, format, data.Length);
        Width = width;
        Height = height;
        Format = format;
        _data = data;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; private set; }

    public ReadOnlySpan<byte> Data => _data;

    public int Version { get; private set; }

    /// <summary>The byte count a picture of that size needs in that format.</summary>
    public static int ByteCount(int width, int height, TextureFormat format) => format switch
    {
        TextureFormat.Rgba32 => checked(width * height * 4),
        TextureFormat.Dxt1 => checked(((width + 3) / 4) * ((height + 3) / 4) * 8),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown texture format"),
    };

    /// <summary>Replaces the pixels (and size and format); the texture keeps the array it is given.</summary>
    public void SetPixels(int width, int height, TextureFormat format, byte[] data)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(data);
        Check(width, height, format, data.Length);
        Width = width;
        Height = height;
        Format = format;
        _data = data;
        Version++;
    }

    private static void Check(int width, int height, TextureFormat format, int length)
    {
        int expected = ByteCount(width, height, format);
        if (length != expected)
        {
            throw new ArgumentException(
                $"a {width} x {height} {format} texture needs {expected} bytes, got {length}", nameof(length));
        }
    }
}
