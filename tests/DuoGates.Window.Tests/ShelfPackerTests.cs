using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Places_run_along_a_shelf_then_start_a_new_one_below()
    {
        var packer = new ShelfPacker(64, 8);
        Assert.Equal((0, 0), Place(packer, 30, 20));
        Assert.Equal((32, 0), Place(packer, 30, 20));

        // No room left on the first shelf: a second one under it, as high as the rounded-up place.
        Assert.Equal((0, 24), Place(packer, 30, 20));
    }

    [Fact]
    public void A_shelf_takes_only_places_of_about_its_height()
    {
        var packer = new ShelfPacker(128, 8);
        Assert.Equal((0, 0), Place(packer, 16, 40));
        Assert.Equal((16, 0), Place(packer, 16, 32)); // a fifth lower: fits
        Assert.Equal((0, 40), Place(packer, 16, 24)); // much lower: a shelf of its own
        Assert.Equal((0, 64), Place(packer, 16, 48)); // higher: a shelf of its own
    }

    [Fact]
    public void A_full_square_refuses_until_it_is_cleared()
    {
        var packer = new ShelfPacker(64, 8);
        Assert.Equal((0, 0), Place(packer, 64, 40));
        Assert.False(packer.TryPlace(8, 40, out _, out _));
        Assert.False(packer.TryPlace(65, 8, out _, out _));

        packer.Clear();
        Assert.Equal((0, 0), Place(packer, 8, 40));
    }

    private static (int X, int Y) Place(ShelfPacker packer, int width, int height)
    {
        Assert.True(packer.TryPlace(width, height, out int x, out int y));
        return (x, y);
    }
}
