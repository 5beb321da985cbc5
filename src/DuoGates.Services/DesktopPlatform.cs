namespace DuoGates.Services;

/// <summary>The desktop families whose conventions decide where the game keeps its data.</summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the other free desktops: the XDG base directories.</summary>
    Unix,
    Windows,
    MacOS,
}
