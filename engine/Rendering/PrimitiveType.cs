/*
 * Names the built-in shapes; PrimitiveMesh.Of maps each to its shared mesh.
 */
namespace Bounce.Engine.Rendering;

public enum PrimitiveType { Box, Sphere, Cylinder, Cone, Quad }
