namespace DuoGates.Window.Tests.Game;

/// <summary>Three seconds into the first level in a landscape full-HD window.</summary>
public sealed class WideRunShot : GameShot
{
    public WideRunShot()
        : base("--seconds", "3", "--bot", "idle", "--seed", "1", "--fixed-step", "--size", "1920x1080")
    {
    }
}

/// <summary>The start screen asked for in a window lower than the game allows.</summary>
public sealed class LowWindowShot : GameShot
{
    public LowWindowShot()
        : base("--seconds", "0", "--bot", "idle", "--seed", "1", "--fixed-step", "--size", "900x400")
    {
    }
}

/// <summary>What a wide window shows beside the track, and how small a window may get.</summary>
public sealed class SceneryWindowTests : IClassFixture<WideRunShot>, IClassFixture<LowWindowShot>
{
    private readonly WideRunShot _wide;
    private readonly LowWindowShot _low;

    public SceneryWindowTests(WideRunShot wide, LowWindowShot low)
    {
        _wide = wide;
        _low = low;
    }

    [WindowFact]
    public void A_wide_window_shows_scenery_beside_the_track_not_flat_grass()
    {
        // The grey level's spread over the lower outer quarters of the picture: flat grass is about 1.6 %.
        var image = _wide.Image;
        Assert.Equal((1920, 1080), (image.Width, image.Height));
        foreach (var (from, to) in new[] { (0, image.Width / 4), (image.Width * 3 / 4, image.Width) })
        {
            double sum = 0, squares = 0;
            long n = 0;
            for (int y = image.Height / 2; y < image.Height; y++)
            {
                for (int x = from; x < to; x++)
                {
                    var p = image[x, y];
                    double grey = ((0.299 * p.R) + (0.587 * p.G) + (0.114 * p.B)) / 255.0;
                    sum += grey;
                    squares += grey * grey;
                    n++;
                }
            }

            double mean = sum / n;
            double spread = Math.Sqrt(Math.Max(0, (squares / n) - (mean * mean)));
            Assert.True(spread >= 0.05, $"the lower quarter from x {from} has a grey spread of {spread:P1}\n{_wide.Output}");
        }
    }

    [WindowFact]
    public void A_window_asked_for_lower_than_the_game_allows_opens_at_the_smallest_size()
    {
        // 576 high: the interface at 0.6 of its 960-point reference, never the 0.42 that 400 would give.
        var image = _low.Image;
        Assert.Equal((900, 576), (image.Width, image.Height));
    }
}
