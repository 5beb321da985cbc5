using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Feedback;
using DuoGates.Game.UI;
using static DuoGates.Game.Scene.UIParts;

namespace DuoGates.Game.Scene;

/// The show over a won level: confetti and the paid coins flying into the counter. Made once with the
/// scene, under the continue control, so no piece ever hides the control.
internal static class CelebrationBuilder
{
    private const int Coins = 12;
    private const int ConfettiPieces = 56;
    private const float CoinSize = 46f;

    private static readonly Color[] ConfettiColors =
    [
        InterfaceSprites.Gold,
        InterfaceSprites.Good,
        InterfaceSprites.Bad,
        Color.FromBytes(64, 156, 255),
        Color.FromBytes(255, 105, 180),
        Color.FromBytes(168, 96, 255),
        Color.White,
    ];

    public static void Build(Node canvas, UIController ui, WinPanel win)
    {
        // Under the HUD, so the won number and the title read through it and the burst comes out from
        // behind the title; under the skin unlock screen too, whose backdrop dims it as the picture comes in.
        var confettiLayer = Rect(canvas, "Confetti", new Box(0f, 0f, 0f, 0f));
        confettiLayer.SiblingIndex = ui.skinUnlockScreenParent.Node.SiblingIndex;
        var confetti = confettiLayer.AddComponent<Confetti>();
        confetti.from = win.Title;
        for (var i = 0; i < ConfettiPieces; i++)
        {
            // Two strips to a little square, all of the plain square picture the backdrops use: one batch,
            // one texture shared with the rest of the interface.
            var box = i % 3 != 2 ? new Box(0f, 0f, 10f, 20f) : new Box(0f, 0f, 13f, 13f);
            confetti.pieces.Add(Image(confettiLayer, "Piece", box, InterfaceSprites.Solid, ConfettiColors[i % ConfettiColors.Length]));
        }

        var coinLayer = Rect(canvas, "Flying Coins", new Box(0f, 0f, 0f, 0f));
        var flight = coinLayer.AddComponent<CoinFlight>();
        flight.source = win.PayoutSum;
        flight.counter = win.Counter;
        flight.target = win.CounterCoin;
        for (var i = 0; i < Coins; i++)
        {
            flight.pool.Add(Image(coinLayer, "Coin", new Box(0f, 0f, CoinSize, CoinSize), InterfaceSprites.Coin, Color.White));
        }

        ui.confetti = confetti;
        ui.coinFlight = flight;
    }
}

/// Where the show over a won level starts and ends: the payout's sum and the score panel's title, and the coin
/// counter with its coin.
internal sealed record WinPanel(RectTransform PayoutSum, RectTransform Title, RectTransform Counter, RectTransform CounterCoin);
