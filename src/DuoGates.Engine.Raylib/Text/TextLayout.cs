namespace DuoGates.Engine.Raylib;

/// <summary>Spacing rules shared by 3D labels and UI texts.</summary>
internal static class TextLayout
{
    /// <summary>Baseline to baseline, in units of the font size.</summary>
    public const float LineAdvance = 1.15f;

    /// <summary>Extra space between characters, in units of the font size.</summary>
    public const float LetterSpacing = 0.02f;
}
