namespace Bounce.Engine.Rendering;

/// <summary>Draws a primitive shape with the object's transform and material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh? mesh;

    public override Bounds bounds => mesh == null
        ? new Bounds(transform.position, System.Numerics.Vector3.Zero)
        : mesh.localBounds.Transformed(transform.localToWorldMatrix);
}
