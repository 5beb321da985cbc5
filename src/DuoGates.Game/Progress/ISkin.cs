namespace DuoGates.Game.Progress;

/// Puts a skin on the characters or takes it off.
public interface ISkin
{
    void EnableSkin();

    void DisableSkin();
}
