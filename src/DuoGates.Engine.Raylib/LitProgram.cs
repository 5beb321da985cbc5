namespace DuoGates.Engine.Raylib;

/// <summary>The lit shader's program id and the locations of the uniforms set per draw.</summary>
internal readonly record struct LitProgram(uint Id, int MvpLocation, int NormalLocation, int ColourLocation);
