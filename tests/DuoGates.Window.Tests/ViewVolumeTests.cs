using System.Numerics;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Rendering;

namespace DuoGates.Window.Tests;

public sealed class ViewVolumeTests
{
    // An eye at the origin looking along -z (GL's own eye space), 60° high, a square view, near 1, far 100:
    // the window's projection, turned into the row-vector form the renderer keeps.
    private static readonly ViewVolume Volume = new(Matrix4x4.Transpose(Raylib_cs.Raymath.MatrixPerspective(MathF.PI / 3, 1, 1, 100)));

    [Theory]
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, -10f, 1f, true)] // straight ahead
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, 10f, 1f, false)] // behind the eye
    [InlineData(PrimitiveMesh.Cube, 0f, 0f, -150f, 1f, false)] // past the far plane
    [InlineData(PrimitiveMesh.Sphere, 20f, 0f, -10f, 1f, false)] // far off to the side
    [InlineData(PrimitiveMesh.Sphere, 0f, 12f, -10f, 1f, false)] // above the view
    [InlineData(PrimitiveMesh.Sphere, 6f, 0f, -10f, 1f, true)] // its centre just out (the side is at 5.8), its edge still in
    [InlineData(PrimitiveMesh.Sphere, 6f, 0f, -10f, 0.1f, false)] // the same place, too small to reach in
    [InlineData(PrimitiveMesh.Plane, 30f, -1f, -10f, 10f, true)] // a ground plane reaching in from aside
    [InlineData(PrimitiveMesh.Capsule, 0f, 0f, -0.5f, 1f, true)] // before the near plane, its end reaching past it
    [InlineData(PrimitiveMesh.Capsule, 0f, 0f, 0.5f, 1f, false)] // wholly between the eye and the near plane
    public void Only_shapes_wholly_outside_the_view_are_left_out(PrimitiveMesh mesh, float x, float y, float z, float scale, bool shown)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shown, Volume.MayShow(mesh, model));
    }

    [Fact]
    public void A_long_thin_shape_is_kept_by_its_longest_side()
    {
        // A rail a hundred units long beside the view, its centre well out of it.
        var rail = Matrix4x4.CreateScale(100, 0.1f, 0.1f) * Matrix4x4.CreateTranslation(60, 0, -20);
        Assert.True(Volume.MayShow(PrimitiveMesh.Cube, rail));
    }
}
