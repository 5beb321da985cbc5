using System.Numerics;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Rendering;

namespace DuoGates.Window.Tests;

public sealed class RoundnessTests
{
    // A 960-pixel-high window with a 60° vertical view: one unit at depth 1 is about 831 pixels.
    private static readonly float PixelsPerUnit = 960 / (2 * MathF.Tan(MathF.PI / 6));

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 10f, 0)] // 83 pixels across
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 20f, 1)] // 41 pixels
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 80f, 2)] // 10 pixels
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 400f, 3)] // 2 pixels
    [InlineData(PrimitiveMesh.Cylinder, 0.24f, 1f, 20f, 2)] // a gate post: 10 pixels wide
    [InlineData(PrimitiveMesh.Cylinder, 0.24f, 1f, 3f, 0)] // 66 pixels
    [InlineData(PrimitiveMesh.Capsule, 0.4f, 40f, 45f, 0)] // thin but reaching back to the eye: 66 pixels at its near end
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 200f, 0)] // flat faces have one cut only
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, -50f, 0)] // behind the eye
    public void Narrow_round_shapes_far_from_the_eye_are_cut_coarser(PrimitiveMesh mesh, float width, float height, float depth, int cut)
    {
        var model = Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateTranslation(3, 0, depth);
        Assert.Equal(cut, Roundness.CutFor(mesh, model, Vector3.Zero, Vector3.UnitZ, PixelsPerUnit));
    }
}
