using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Every lit mesh of a frame as an instance (its model-view-projection matrix, normal matrix and colour) in one buffer,
/// drawn in runs of instances that share a mesh: one call per run instead of one per mesh, and under a
/// software GL each call costs about as much as the small shapes it draws. Where an instance's data
/// is not given (the floor's draw), the attributes' defaults (<see cref="SetDefaults"/>) stand in.
/// </summary>
internal sealed unsafe class LitInstances : IDisposable
{
    /// <summary>Attribute locations the lit program reads an instance from: four columns, three, one, one.</summary>
    public const int MvpLocation = 8;
    public const int NormalLocation = 12;
    public const int ColourLocation = 15;

    // Below the others, in a slot the meshes leave empty (bone ids): sixteen slots are all a GL must have.
    public const int LightLocation = 7;

    private const int GlFloat = 0x1406;
    private const int Floats = 16 + 9 + 4 + 1;
    private const int Stride = Floats * sizeof(float);

    private readonly List<Run> _runs = new(32);
    private float* _data;
    private int _capacity;
    private int _count;
    private uint _buffer;

    public LitInstances(int capacity)
    {
        Allocate(capacity);
    }

    public int Count => _count;

    public int RunCount => _runs.Count;

    public void Clear()
    {
        _count = 0;
        _runs.Clear();
    }

    /// <summary>
    /// One more instance of the run being filled, placed by the model matrix and seen through the camera's
    /// view-projection (both row-vector matrices), shaded by the light or in its plain colour; false
    /// (nothing added) if the model squashes a lit mesh flat, which leaves it no normals to light.
    /// </summary>
    public bool Add(in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 colour, bool lit)
    {
        // Normals go through the inverse transpose of the model's turning part, whose columns are the
        // cross products of its rows over its determinant: no full inverse needed.
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        var acrossX = Vector3.Cross(y, z);
        float determinant = Vector3.Dot(x, acrossX);
        Vector3 normalX, normalY, normalZ;
        if (MathF.Abs(determinant) < float.Epsilon)
        {
            if (lit)
            {
                return false;
            }

            (normalX, normalY, normalZ) = (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        }
        else
        {
            float inverse = 1f / determinant;
            normalX = acrossX * inverse;
            normalY = Vector3.Cross(z, x) * inverse;
            normalZ = Vector3.Cross(x, y) * inverse;
        }

        if (_count == _capacity)
        {
            Grow();
        }

        float* at = _data + (_count * Floats);

        // A row-vector matrix's rows are the columns of the matrix GL multiplies with.
        *(Matrix4x4*)at = model * viewProjection;
        *(Vector3*)(at + 16) = normalX;
        *(Vector3*)(at + 19) = normalY;
        *(Vector3*)(at + 22) = normalZ;
        *(Vector4*)(at + 25) = colour;
        at[29] = lit ? 1 : 0;
        _count++;
        return true;
    }

    /// <summary>Whether the model turns the mesh inside out (a mirroring scale): its turning part's determinant is negative.</summary>
    public static bool Mirrors(in Matrix4x4 model) =>
        Vector3.Dot(new Vector3(model.M11, model.M12, model.M13), Vector3.Cross(new Vector3(model.M21, model.M22, model.M23), new Vector3(model.M31, model.M32, model.M33))) < 0;

    /// <summary>
    /// Closes the run of instances added since <paramref name="first"/>, all of this mesh; a flat mesh's
    /// triangles each take their last corner's colour.
    /// </summary>
    public void EndRun(Mesh mesh, int first, bool mirrored, bool flat)
    {
        if (_count > first)
        {
            _runs.Add(new Run(mesh, first, _count - first, mirrored, flat));
        }
    }

    /// <summary>Sends the frame's instances to the GPU, once, before any run is drawn.</summary>
    public void Upload()
    {
        if (_count > 0)
        {
            Rlgl.UpdateVertexBuffer(_buffer, _data, _count * Stride, 0);
        }
    }

    /// <summary>
    /// Draws runs <paramref name="from"/> up to <paramref name="to"/>, each with the lit program it needs
    /// (bound as the runs change); returns the triangles drawn. Leaves a program bound.
    /// </summary>
    public int Draw(int from, int to, LitProgram smooth, LitProgram flat)
    {
        int triangles = 0;
        uint bound = 0;
        for (int r = from; r < to; r++)
        {
            var run = _runs[r];
            var program = run.Flat ? flat : smooth;
            if (program.Id != bound)
            {
                RaylibRenderer.BeginProgram(program.Id, program.VertexColourLocation);
                bound = program.Id;
            }

            Rlgl.EnableVertexArray(run.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(_buffer);
            int offset = run.First * Stride;
            for (int j = 0; j < 4; j++)
            {
                Point(MvpLocation + j, 4, offset + (j * 4 * sizeof(float)));
            }

            for (int j = 0; j < 3; j++)
            {
                Point(NormalLocation + j, 3, offset + ((16 + (j * 3)) * sizeof(float)));
            }

            Point(ColourLocation, 4, offset + (25 * sizeof(float)));
            Point(LightLocation, 1, offset + (29 * sizeof(float)));

            // A mirroring scale turns every triangle inside out.
            if (run.Mirrored)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Rlgl.DrawVertexArrayElementsInstanced(0, run.Mesh.TriangleCount * 3, null, run.Count);
            if (run.Mirrored)
            {
                Rlgl.EnableBackfaceCulling();
            }

            // The mesh's own vertex array serves unlit draws too, which read no instances.
            for (uint location = MvpLocation; location <= ColourLocation; location++)
            {
                Rlgl.DisableVertexAttribute(location);
            }

            Rlgl.DisableVertexAttribute(LightLocation);

            triangles += run.Mesh.TriangleCount * run.Count;
        }

        return triangles;
    }

    /// <summary>
    /// What the lit program reads where no instance is given: world-space vertices seen through the
    /// view-projection, normals not turned, white, lit.
    /// </summary>
    public static void SetDefaults(in Matrix4x4 viewProjection)
    {
        var rows = viewProjection;
        for (int j = 0; j < 4; j++)
        {
            var column = ((Vector4*)&rows)[j];
            Rlgl.SetVertexAttributeDefault(MvpLocation + j, &column, (int)ShaderAttributeDataType.Vec4, 4);
        }

        for (int j = 0; j < 3; j++)
        {
            var column = Vector3.Zero;
            ((float*)&column)[j] = 1;
            Rlgl.SetVertexAttributeDefault(NormalLocation + j, &column, (int)ShaderAttributeDataType.Vec3, 3);
        }

        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(ColourLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        float lit = 1;
        Rlgl.SetVertexAttributeDefault(LightLocation, &lit, (int)ShaderAttributeDataType.Float, 1);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_buffer);
        NativeMemory.Free(_data);
    }

    private static void Point(int location, int size, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    private void Grow()
    {
        // Rare (more meshes than ever before): keep what this frame has added so far.
        var old = _data;
        int oldCount = _count;
        Rlgl.UnloadVertexBuffer(_buffer);
        Allocate(_capacity * 2);
        Buffer.MemoryCopy(old, _data, (long)_capacity * Stride, (long)oldCount * Stride);
        NativeMemory.Free(old);
        _count = oldCount;
    }

    private void Allocate(int capacity)
    {
        _capacity = capacity;
        _count = 0;
        _data = (float*)NativeMemory.AllocZeroed((nuint)(capacity * Stride));
        _buffer = Rlgl.LoadVertexBuffer(_data, capacity * Stride, true);
    }

    private readonly record struct Run(Mesh Mesh, int First, int Count, bool Mirrored, bool Flat);
}
