using DuoGates.Engine.Audio;

namespace DuoGates.Game.Feedback;

/// One sound of the game: its file name, its mixer category, its loudness in the mix (0..1) and the
/// shortest time between two of its starts (closer ones are dropped, so forty gates never pile up).
public sealed record Cue(CueKind Kind, string Name, SoundCategory Category, float Volume, float Cooldown);
