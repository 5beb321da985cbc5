using System.Numerics;

namespace DuoGates.Engine.Input;

/// <summary>One finger on the screen in one frame; position in pixels, origin bottom-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
