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
    private readonly Model[] _models = new Model[5];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[5];

    public MeshLibrary()
    {
        _models[(int)PrimitiveType.Box] = RL.LoadModelFromMesh(RL.GenMeshCube(1f, 1f, 1f));
        _models[(int)PrimitiveType.Sphere] = RL.LoadModelFromMesh(RL.GenMeshSphere(0.5f, 16, 24));
        _models[(int)PrimitiveType.Cylinder] = RL.LoadModelFromMesh(RL.GenMeshCylinder(0.5f, 1f, 24));
        _models[(int)PrimitiveType.Cone] = RL.LoadModelFromMesh(RL.GenMeshCone(0.5f, 1f, 24));
        _models[(int)PrimitiveType.Quad] = RL.LoadModelFromMesh(RL.GenMeshPlane(1f, 1f, 1, 1));
        for (int i = 0; i < _offsets.Length; i++) _offsets[i] = Matrix4x4.Identity;
        // Raylib builds cylinders and cones upwards from y = 0; the engine's are centred.
        _offsets[(int)PrimitiveType.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _offsets[(int)PrimitiveType.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        // Raylib's plane lies in x-z facing +y; the engine's quad faces the camera, which after the
        // z mirror is +z in Raylib's space.
        _offsets[(int)PrimitiveType.Quad] = Matrix4x4.CreateRotationX(MathF.PI / 2f);
    }

    public Mesh Mesh(PrimitiveType type) => _models[(int)type].Meshes[0];
    public Matrix4x4 Offset(PrimitiveType type) => _offsets[(int)type];
    public static bool IsClosed(PrimitiveType type) => type != PrimitiveType.Quad;

    public void Dispose()
    {
        for (int i = 0; i < _models.Length; i++) RL.UnloadModel(_models[i]);
    }
}
