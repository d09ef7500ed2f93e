namespace NozzleRush.Engine;

/// <summary>The procedural meshes the engine makes.</summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Cone,
}
