namespace DuoGates.Engine.Raylib;

/// <summary>The lit program's id and the location of its vertex colour attribute.</summary>
internal readonly record struct LitProgram(uint Id, int VertexColourLocation);

/// <summary>The unlit program's id and the locations of the uniforms set per draw.</summary>
internal readonly record struct UnlitProgram(uint Id, int MvpLocation, int ColourLocation, int AlphaCutoffLocation, int VertexColourLocation);
