namespace Bounce.Engine.Rendering;

/// <summary>The built-in shapes; new ones go at the end, since designer data stores the numbers.</summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Cone, Quad, TiledSphere }
