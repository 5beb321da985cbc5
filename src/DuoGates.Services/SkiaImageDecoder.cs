using System.Runtime.InteropServices;
using DuoGates.Engine.Services;
using SkiaSharp;

namespace DuoGates.Services;

/// <summary>
/// Decodes downloaded banner images, which are untrusted: PNG and JPEG only (told by their first bytes),
/// the size read from the header and checked against the caller's limits before a pixel is decoded, and
/// any failure (truncated, malformed, too large) is a null, never an exception.
/// </summary>
public sealed class SkiaImageDecoder : IImageDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    public DecodedImage? Decode(ReadOnlySpan<byte> bytes, int maxWidth, int maxHeight)
    {
        if (!bytes.StartsWith(PngSignature) && !bytes.StartsWith(JpegSignature))
        {
            return null;
        }

        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null)
            {
                return null;
            }

            var width = codec.Info.Width;
            var height = codec.Info.Height;
            if (width <= 0 || height <= 0 || width > maxWidth || height > maxHeight || (long)width * height * 4 > Array.MaxLength)
            {
                return null;
            }

            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[width * height * 4];
            var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                // Anything short of a full decode (a truncated file gives IncompleteInput) is refused.
                var result = codec.GetPixels(info, pinned.AddrOfPinnedObject());
                return result == SKCodecResult.Success ? new DecodedImage(width, height, rgba) : null;
            }
            finally
            {
                pinned.Free();
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException or DllNotFoundException or TypeInitializationException)
        {
            return null;
        }
    }
}
