/*
 * Alternates between pointer up and pointer down, with a countdown of frames between changes and a
 * jump to a new random point on each frame it is held. Everything random comes from one seeded
 * generator, so adding or reordering draws changes what a seed plays.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Input;

namespace DuoGates.Bots;

/// Presses, drags and lets go at random places and moments, for soaks and storms.
public sealed class RandomBot : IBot
{
    private readonly Random _random;
    private int _framesLeft;
    private bool _held;

    public RandomBot(int seed) => _random = new Random(seed);

    public void BeforeFrame(ScriptedInput input)
    {
        var screen = Platform.Screen;
        if (_held)
        {
            input.PointerMove(new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height));
        }

        // The count starts at 0, so the first frame presses at once.
        if (--_framesLeft > 0)
        {
            return;
        }

        // Next(60) gives 0 to 59, so the next change comes 5 to 64 frames later.
        _framesLeft = 5 + _random.Next(60);
        if (_held)
        {
            input.PointerRelease();
            _held = false;
        }
        else
        {
            input.PointerPress(new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height));
            _held = true;
        }
    }

    public void Release(ScriptedInput input)
    {
        if (_held)
        {
            input.PointerRelease();
        }

        _held = false;
        _framesLeft = 0;
    }
}
