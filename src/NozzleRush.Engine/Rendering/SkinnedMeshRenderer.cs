using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Draws <see cref="sharedMesh"/> bent by <see cref="bones"/>: each vertex follows up to four bones by its
/// <see cref="Mesh.boneWeights"/>, through the mesh's <see cref="Mesh.bindposes"/>. Without bones or weights it draws
/// like a <see cref="MeshRenderer"/>. Skinning runs on the CPU once per drawn frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    public Transform[] bones = [];

    /// <summary>The bone whose position culling follows; the object's own transform when unset.</summary>
    public Transform? rootBone;

    [NonSerialized]
    private Matrix4x4[] boneMatrices = [];

    internal override Mesh? DrawnMesh => sharedMesh;

    /// <summary>True when the mesh has what skinning needs and the bones match its bind poses.</summary>
    public bool canSkin
    {
        get
        {
            var mesh = sharedMesh;
            return mesh?.boneWeights is { } w && w.Length == mesh.vertexCount && mesh.bindposes is { } b && b.Length > 0 && b.Length == bones.Length;
        }
    }

    /// <summary>
    /// Writes the skinned vertices and normals in world space into the given arrays (each at least the mesh's vertex
    /// count long). Returns false, writing nothing, when <see cref="canSkin"/> is false.
    /// </summary>
    public bool SkinWorld(Span<Vector3> positions, Span<Vector3> normals)
    {
        if (!canSkin)
            return false;
        var mesh = sharedMesh!;
        var bind = mesh.bindposes!;
        if (boneMatrices.Length != bones.Length)
            boneMatrices = new Matrix4x4[bones.Length];
        for (var i = 0; i < bones.Length; i++)
            boneMatrices[i] = bones[i] is { } bone && IsAlive(bone) ? bind[i] * bone.localToWorldMatrix : bind[i] * transform.localToWorldMatrix;

        var vertices = mesh.vertices;
        var meshNormals = mesh.normals;
        var weights = mesh.boneWeights!;
        var hasNormals = meshNormals.Length == vertices.Length;
        for (var v = 0; v < vertices.Length; v++)
        {
            var w = weights[v];
            var m = Blend(w);
            positions[v] = Vector3.Transform(vertices[v], m);
            normals[v] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(meshNormals[v], m)) : Vector3.UnitY;
        }
        return true;
    }

    private Matrix4x4 Blend(in BoneWeight w)
    {
        var m = boneMatrices[w.boneIndex0] * w.weight0;
        if (w.weight1 > 0f)
            m += boneMatrices[w.boneIndex1] * w.weight1;
        if (w.weight2 > 0f)
            m += boneMatrices[w.boneIndex2] * w.weight2;
        if (w.weight3 > 0f)
            m += boneMatrices[w.boneIndex3] * w.weight3;
        return m;
    }
}
