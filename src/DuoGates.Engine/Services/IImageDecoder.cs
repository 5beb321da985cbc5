namespace DuoGates.Engine.Services;

/// <summary>Decodes untrusted image bytes; null for anything it refuses or cannot read.</summary>
public interface IImageDecoder
{
    DecodedImage? Decode(ReadOnlySpan<byte> bytes, int maxWidth, int maxHeight);
}
