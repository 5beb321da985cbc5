namespace DuoGates.Game.Feedback;

/// Draws for the look of a show (where a coin flies, how a piece of confetti tumbles) from a seed of its
/// own: the game's random is left untouched, so a show never changes the levels that follow or a replay.
internal struct ShowRandom(uint seed)
{
    private uint _state = (seed * 2654435761u) | 1u;

    /// In [0, 1).
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());
}
