using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Level;

namespace DuoGates.Game.Events;

/// The game-state events. They are process-wide and outlive scene reloads, so every listener removes
/// in its disable hook what it added in its enable hook. C# events already give the rules we rely on:
/// `-=` removes the last equal handler, and a raise walks the list as it stood when the raise began.
public sealed class GameActions : Component
{
    public static event Action<NormalObstacleObject, CharController>? NormalObstacleColl;
    public static event Action? GameFinishAnimationStarted;
    public static event Action? BossRunningStarted;
    public static event Action? BossHitTheMax;
    public static event Action? GameEndedWithWinning;
    public static event Action? GameFailed;
    public static event Action? GameStarted;

    public static void RaiseNormalObstacleColl(NormalObstacleObject obstacle, CharController character) =>
        NormalObstacleColl?.Invoke(obstacle, character);

    public static void RaiseGameFinishAnimationStarted() => GameFinishAnimationStarted?.Invoke();

    public static void RaiseBossRunningStarted() => BossRunningStarted?.Invoke();

    public static void RaiseBossHitTheMax() => BossHitTheMax?.Invoke();

    public static void RaiseGameEndedWithWinning() => GameEndedWithWinning?.Invoke();

    public static void RaiseGameFailed() => GameFailed?.Invoke();

    public static void RaiseGameStarted() => GameStarted?.Invoke();
}
