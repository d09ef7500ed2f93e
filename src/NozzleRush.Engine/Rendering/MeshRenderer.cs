namespace NozzleRush.Engine;

/// <summary>Draws <see cref="mesh"/> rigidly with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    internal override Mesh? DrawnMesh => mesh;
}
