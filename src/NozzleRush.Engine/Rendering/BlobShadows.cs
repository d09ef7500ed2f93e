using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>One soft dark disc on the floor: where, how wide, how dark.</summary>
public readonly record struct BlobShadow(Vector3 centre, float radius, float alpha);

/// <summary>
/// Chooses the blob shadows the host draws: one under each small shadow-casting renderer, and one under each
/// <see cref="BlobShadowGroup"/> for all its renderers together. Scenery (anything wider or taller than
/// <see cref="MaxCasterSize"/>) casts none; a blob fades as its caster rises off the floor. Reuses its buffers, so a
/// pass allocates nothing once they have grown to the scene.
/// </summary>
public sealed class BlobShadows
{
    /// <summary>Objects wider or taller than this are scenery (floors, walls) and cast no blob.</summary>
    public const float MaxCasterSize = 3f;

    /// <summary>A blob fades out as its object rises this far above the floor.</summary>
    public const float FadeHeight = 4f;

    /// <summary>The blob is the object's footprint; its soft rim (the shader's fade) makes it look a little wider.</summary>
    public const float Spread = 1.15f;

    /// <summary>Lifts blobs off the floor so they do not fight it for depth.</summary>
    public const float Lift = 0.015f;

    /// <summary>
    /// Blobs fade out as they come this close to the eye (along the floor): under something the nozzle pulls in
    /// past the camera a blob is a dark smear across the bottom of the view, not a shadow anyone reads.
    /// </summary>
    public const float NearFadeStart = 5f;

    /// <summary>Nearer than this to the eye (along the floor) no blob is drawn.</summary>
    public const float NearFadeEnd = 2f;

    private BlobShadow[] found = new BlobShadow[128];
    private BlobShadowGroup[] groups = new BlobShadowGroup[16];
    private int stamp;
    private Vector2 eye;

    private int count;
    private int groupCount;
    private float floor;
    private float strength;

    /// <summary>
    /// The blobs of the renderers on the layers in <paramref name="cullingMask"/>, on the floor at
    /// <paramref name="floor"/>, at full <paramref name="strength"/> on the floor, as seen from <paramref name="eye"/>.
    /// Valid until the next call.
    /// </summary>
    public ReadOnlySpan<BlobShadow> Collect(IReadOnlyList<Renderer> renderers, int cullingMask, float floor, float strength, Vector3 eye)
    {
        Begin(floor, strength, eye);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cullingMask & (1 << r.gameObject.layer)) == 0 || r.DrawnMesh is not { } mesh)
                continue;
            Offer(r, mesh.bounds.Transformed(r.transform.localToWorldMatrix));
        }
        return End();
    }

    /// <summary>
    /// Starts a pass that is offered the renderers one by one (<see cref="Offer"/>), for a host that works out each
    /// renderer's world box anyway; the same blobs as <see cref="Collect"/>, in the same order.
    /// </summary>
    public void Begin(float floor, float strength, Vector3 eye)
    {
        this.eye = new Vector2(eye.X, eye.Z);
        this.floor = floor;
        this.strength = strength;
        count = 0;
        groupCount = 0;
        stamp++;
    }

    /// <summary>A renderer the camera sees by layer, with a mesh, and its mesh's bounds in the world.</summary>
    public void Offer(Renderer r, in Bounds box)
    {
        if (strength <= 0f || r.shadowCastingMode == ShadowCastingMode.Off)
            return;
        if (r.blobGroup is { } group)
        {
            // The parts of a figure add up to one footprint; the size test applies to the whole.
            if (group.collectStamp != stamp || !ReferenceEquals(group.collector, this))
            {
                group.collectStamp = stamp;
                group.collector = this;
                group.collected = box;
                if (groupCount == groups.Length)
                    Array.Resize(ref groups, groups.Length * 2);
                groups[groupCount++] = group;
            }
            else
            {
                group.collected = Bounds.FromMinMax(Vector3.Min(group.collected.min, box.min), Vector3.Max(group.collected.max, box.max));
            }
            return;
        }
        Add(box, floor, strength, ref count);
    }

    /// <summary>The blobs of the pass; valid until the next pass.</summary>
    public ReadOnlySpan<BlobShadow> End()
    {
        for (var i = 0; i < groupCount; i++)
        {
            Add(groups[i].collected, floor, strength, ref count);
            groups[i] = null!;
        }
        groupCount = 0;
        return found.AsSpan(0, count);
    }

    private void Add(in Bounds box, float floor, float strength, ref int count)
    {
        var size = box.size;
        if (size.X > MaxCasterSize || size.Y > MaxCasterSize || size.Z > MaxCasterSize)
            return;
        var height = box.min.Y - floor;
        if (height < -0.05f || height > FadeHeight)
            return;
        var near = (Vector2.Distance(new Vector2(box.center.X, box.center.Z), eye) - NearFadeEnd) / (NearFadeStart - NearFadeEnd);
        if (near <= 0f)
            return;
        if (count == found.Length)
            Array.Resize(ref found, found.Length * 2);
        found[count++] = new BlobShadow(
            new Vector3(box.center.X, floor + Lift, box.center.Z),
            MathF.Max(size.X, size.Z) * 0.5f * Spread,
            strength * (1f - MathF.Max(height, 0f) / FadeHeight) * MathF.Min(near, 1f));
    }
}
