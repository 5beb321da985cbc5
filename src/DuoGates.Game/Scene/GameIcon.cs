using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// The program's icon, for the window and the task bar: two runners, one per lane, under a gate.
public static class GameIcon
{
    public const int Size = 64;

    public static Texture Picture()
    {
        var c = new PixelCanvas(Size, Size);
        c.Fill(Color.Clear);
        c.FillRoundedRect(2, 2, Size - 4, Size - 4, 14, Color.FromBytes(52, 110, 220));
        c.FillRoundedRect(8, 10, Size - 16, 8, 4, Color.White);
        DrawRunner(c, 22, Color.FromBytes(120, 200, 255));
        DrawRunner(c, 42, InterfaceSprites.Bad);
        return c.ToTexture();
    }

    private static void DrawRunner(PixelCanvas c, float x, Color color)
    {
        c.FillCircle(x, 29, 6, color);
        c.FillRoundedRect(x - 7, 36, 14, 20, 6, color);
    }
}
