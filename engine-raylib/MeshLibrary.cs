using System.Numerics;
using Bounce.Engine.Rendering;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The primitive shapes, uploaded to the GPU once. Each comes with the matrix that turns Raylib's
/// generated shape into the engine's (centred, unit sized; the quad standing in the x-y plane).
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private static readonly int Count = Enum.GetValues<PrimitiveType>().Length;
    private readonly Model[] _models = new Model[Count];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[Count];

    public MeshLibrary()
    {
        _models[(int)PrimitiveType.Box] = RL.LoadModelFromMesh(RL.GenMeshCube(1f, 1f, 1f));
        _models[(int)PrimitiveType.Sphere] = RL.LoadModelFromMesh(RL.GenMeshSphere(0.5f, 16, 24));
        _models[(int)PrimitiveType.Cylinder] = RL.LoadModelFromMesh(RL.GenMeshCylinder(0.5f, 1f, 24));
        _models[(int)PrimitiveType.Cone] = RL.LoadModelFromMesh(RL.GenMeshCone(0.5f, 1f, 24));
        _models[(int)PrimitiveType.Quad] = RL.LoadModelFromMesh(RL.GenMeshPlane(1f, 1f, 1, 1));
        _models[(int)PrimitiveType.TiledSphere] = RL.LoadModelFromMesh(TiledSphere(rows: 10, columns: 20));
        for (int i = 0; i < _offsets.Length; i++) _offsets[i] = Matrix4x4.Identity;
        // Raylib builds cylinders and cones upwards from y = 0; the engine's are centred.
        _offsets[(int)PrimitiveType.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _offsets[(int)PrimitiveType.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        // Raylib's plane lies in x-z facing +y; the engine's quad faces the camera, which after the
        // z mirror is +z in Raylib's space.
        _offsets[(int)PrimitiveType.Quad] = Matrix4x4.CreateRotationX(MathF.PI / 2f);
    }

    /// <summary>
    /// A ball of flat tiles between latitude rows and longitude columns, each tile with its own
    /// normal and inset a little, so every tile catches the light on its own like a mirror.
    /// </summary>
    private static Mesh TiledSphere(int rows, int columns)
    {
        const float Radius = 0.5f, Inset = 0.05f;
        int tiles = rows * columns;
        var mesh = new Mesh { VertexCount = tiles * 6, TriangleCount = tiles * 2 };
        mesh.Vertices = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        int v = 0;
        Span<Vector3> corner = stackalloc Vector3[4];
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            float t0 = MathF.PI * (r + Inset) / rows, t1 = MathF.PI * (r + 1 - Inset) / rows;
            float p0 = 2f * MathF.PI * (c + Inset) / columns, p1 = 2f * MathF.PI * (c + 1 - Inset) / columns;
            corner[0] = OnSphere(t0, p0, Radius);
            corner[1] = OnSphere(t1, p0, Radius);
            corner[2] = OnSphere(t1, p1, Radius);
            corner[3] = OnSphere(t0, p1, Radius);
            var centre = (corner[0] + corner[1] + corner[2] + corner[3]) * 0.25f;
            var normal = Vector3.Normalize(centre);
            // Two triangles, wound counter-clockwise seen from outside.
            foreach (int k in TileOrder)
            {
                var p = corner[k];
                mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = normal.X; mesh.Normals[v * 3 + 1] = normal.Y; mesh.Normals[v * 3 + 2] = normal.Z;
                mesh.TexCoords[v * 2] = (float)c / columns; mesh.TexCoords[v * 2 + 1] = (float)r / rows;
                v++;
            }
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static readonly int[] TileOrder = { 0, 2, 1, 0, 3, 2 };

    private static Vector3 OnSphere(float theta, float phi, float radius) =>
        new(radius * MathF.Sin(theta) * MathF.Cos(phi), radius * MathF.Cos(theta), radius * MathF.Sin(theta) * MathF.Sin(phi));

    public Mesh Mesh(PrimitiveType type) => _models[(int)type].Meshes[0];
    public Matrix4x4 Offset(PrimitiveType type) => _offsets[(int)type];
    public static bool IsClosed(PrimitiveType type) => type != PrimitiveType.Quad;

    public void Dispose()
    {
        for (int i = 0; i < _models.Length; i++) RL.UnloadModel(_models[i]);
    }
}
