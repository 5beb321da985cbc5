namespace DuoGates.Game.Core;

/// The five fixed sound effects; Tabela is the platform hit.
public enum SoundTypes
{
    Good = 0,
    Wrong = 1,
    Lose = 2,
    Win = 3,
    Tabela = 4,
}
