namespace Bounce.Engine.Rendering;

/// <summary>Draws a primitive shape with the object's transform and material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh? mesh;
    /// <summary>
    /// A dark rim drawn behind the shape, as a fraction of its size (0: none): what keeps the ball
    /// apart from columns of its own colour.
    /// </summary>
    public float outlineWidth;
    public Color outlineColor = new(0.06f, 0.07f, 0.1f, 1f);

    protected internal override void ResetForNewBuild(Component template)
    {
        base.ResetForNewBuild(template);
        var t = (MeshRenderer)template;
        mesh = t.mesh;
        outlineWidth = t.outlineWidth;
        outlineColor = t.outlineColor;
    }

    public override Bounds bounds => mesh == null
        ? new Bounds(transform.position, System.Numerics.Vector3.Zero)
        : mesh.localBounds.Transformed(transform.localToWorldMatrix);
}
