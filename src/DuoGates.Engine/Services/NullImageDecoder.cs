namespace DuoGates.Engine.Services;

/// <summary>A decoder that decodes nothing, for tests that do not look at images.</summary>
public sealed class NullImageDecoder : IImageDecoder
{
    public DecodedImage? Decode(ReadOnlySpan<byte> bytes, int maxWidth, int maxHeight) => null;
}
