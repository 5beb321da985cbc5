using System.Numerics;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Final;
using DuoGates.Game.Level;

namespace DuoGates.Game.Events;

/// What happens in play besides the game-state events, for whatever only watches: the sounds and the
/// event trace. Nothing that decides play listens here, so raising these changes nothing that happens.
public static class PlayEvents
{
    /// A lane character went through a gate: its size before and after the gate's arithmetic.
    public static event Action<CharController, NormalObstacleObject, Vector2, Vector2>? GatePassed;

    /// A unit set off from one character to another; the size is the sender's before it let the unit go.
    public static event Action<Side, Side, Vector2, Vector2>? UnitSent;

    /// The middle character threw a ball at a platform.
    public static event Action<FinalPlatform, Vector2>? BallThrown;

    /// A character turned ghost (true) or came back (false).
    public static event Action<Side, bool>? GhostChanged;

    /// A screen came up (true) or went away (false), by its name.
    public static event Action<string, bool>? ScreenChanged;

    /// The won level's reward starts counting into the totals, over this many seconds.
    public static event Action<float>? CountUpStarted;

    /// A switch of the settings panel was flipped: its store key and whether it is now on.
    public static event Action<string, bool>? SwitchFlipped;

    /// The skin unlock screen filled its picture: a new skin is the player's.
    public static event Action? SkinUnlocked;

    public static void RaiseCountUpStarted(float seconds) => CountUpStarted?.Invoke(seconds);

    public static void RaiseSwitchFlipped(string key, bool on) => SwitchFlipped?.Invoke(key, on);

    public static void RaiseSkinUnlocked() => SkinUnlocked?.Invoke();

    public static void RaiseGatePassed(CharController character, NormalObstacleObject gate, Vector2 before, Vector2 after) =>
        GatePassed?.Invoke(character, gate, before, after);

    public static void RaiseUnitSent(Side from, Side to, Vector2 unit, Vector2 senderSize) =>
        UnitSent?.Invoke(from, to, unit, senderSize);

    public static void RaiseBallThrown(FinalPlatform platform, Vector2 unit) => BallThrown?.Invoke(platform, unit);

    public static void RaiseGhostChanged(Side side, bool ghost) => GhostChanged?.Invoke(side, ghost);

    public static void RaiseScreenChanged(string name, bool shown) => ScreenChanged?.Invoke(name, shown);
}

/// The names the screens go by in <see cref="PlayEvents.ScreenChanged"/>.
public static class ScreenNames
{
    public const string Start = "start";
    public const string Playing = "playing";
    public const string Dying = "dying";
    public const string Finale = "finale";
    public const string Settings = "settings";
    public const string Skins = "skins";
    public const string Pause = "pause";
    public const string Failed = "failed";
    public const string Won = "won";
    public const string SkinUnlock = "skin-unlock";
    public const string Wheel = "wheel";
    public const string Reward = "reward";
    public const string Offers = "offers";
}
