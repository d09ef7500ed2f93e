/*
 * Builds walking figures whose body parts follow a small bone hierarchy. Create places a root
 * object, hangs the bones under it, and gives the root a skinned renderer and a DemoWalker, which
 * swings the four limb bones on each update. BuildMesh merges scaled primitives into one mesh and
 * ties each vertex to a single bone. Both methods read the same bone positions, so bone numbers
 * and rest places must agree between them.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>Builds a jointed figure: one skinned mesh of body parts, each part following one bone.</summary>
internal static class DemoFigure
{
    /// <summary>
    /// Built by the first Create call and then shared by all figures, so a change to its vertices
    /// would show on each of them.
    /// </summary>
    private static Mesh? sharedMesh;

    // Bones: 0 hips (root), 1 head, 2 left arm, 3 right arm, 4 left leg, 5 right leg; local positions at bind time.
    private static readonly Vector3[] BonePositions =
    [
        new(0f, 1f, 0f), new(0f, 0.75f, 0f), new(-0.32f, 0.55f, 0f), new(0.32f, 0.55f, 0f), new(-0.12f, -0.05f, 0f), new(0.12f, -0.05f, 0f),
    ];

    public static GameObject Create(Vector3 position, Material material, float phase)
    {
        var root = new GameObject("Figure");
        root.transform.position = position;
        var bones = new Transform[BonePositions.Length];
        bones[0] = new GameObject("Hips", root.transform).transform;
        bones[0].localPosition = BonePositions[0];
        // Starts at 1 because the hips are the parent of the rest: the head rests at 1 + 0.75 =
        // 1.75 above the figure's root.
        for (var i = 1; i < bones.Length; i++)
        {
            bones[i] = new GameObject("Bone" + i, bones[0]).transform;
            bones[i].localPosition = BonePositions[i];
        }
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = sharedMesh ??= BuildMesh();
        skin.bones = bones;
        skin.sharedMaterial = material;
        var walker = root.AddComponent<DemoWalker>();
        // DemoWalker picks each limb's swing from its index, so this order matters: left arm and
        // right leg swing together, right arm and left leg against them.
        walker.limbs = [bones[2], bones[3], bones[4], bones[5]];
        walker.phase = phase;
        return root;
    }

    private static Mesh BuildMesh()
    {
        var parts = new List<(Mesh mesh, Matrix4x4 place, int bone)>
        {
            (Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.4f, 0.35f, 0.3f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0f), 0),
            (Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(0f, 1.95f, 0f), 1),
            (Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.14f, 0.3f, 0.14f) * Matrix4x4.CreateTranslation(-0.32f, 1.3f, 0f), 2),
            (Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.14f, 0.3f, 0.14f) * Matrix4x4.CreateTranslation(0.32f, 1.3f, 0f), 3),
            (Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.17f, 0.45f, 0.17f) * Matrix4x4.CreateTranslation(-0.12f, 0.5f, 0f), 4),
            (Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.17f, 0.45f, 0.17f) * Matrix4x4.CreateTranslation(0.12f, 0.5f, 0f), 5),
        };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        foreach (var (mesh, place, bone) in parts)
        {
            // A part's triangles count from its own first vertex, so each index is shifted by the
            // vertices already merged: index 5 of a part starting at 100 becomes 105.
            var start = vertices.Count;
            for (var i = 0; i < mesh.vertexCount; i++)
            {
                vertices.Add(Vector3.Transform(mesh.vertices[i], place));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], place)));
                weights.Add(new BoneWeight(bone, 1f));
            }
            foreach (var t in mesh.triangles)
                triangles.Add(start + t);
        }
        // Bind poses: the inverse of each bone's place relative to the figure's root.
        var bind = new Matrix4x4[BonePositions.Length];
        var hips = Matrix4x4.CreateTranslation(BonePositions[0]);
        for (var i = 0; i < bind.Length; i++)
        {
            // Row-vector order: the bone's local place first, then the hips. The left arm stands
            // at (-0.32, 1.55, 0), so its inverse moves vertices by (0.32, -1.55, 0) into the
            // bone's space.
            var world = i == 0 ? hips : Matrix4x4.CreateTranslation(BonePositions[i]) * hips;
            Matrix4x4.Invert(world, out bind[i]);
        }
        return new Mesh("Figure")
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            triangles = triangles.ToArray(),
            boneWeights = weights.ToArray(),
            bindposes = bind,
        };
    }
}
