using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Keeps a small object from shrinking to a dot far from the perspective camera: past <see cref="fullSizeDistance"/>
/// it grows in step with its distance, so it looks as big there as it does at that distance; nearer, it has its own
/// size. An <see cref="Outline"/> on the same object widens with it, so its rim keeps its width on screen, and narrows
/// as the object's parent shrinks (into the nozzle), so the rim never outgrows what it rims; while the suction warps the
/// model the rim is off, since it would keep the unwarped shape. Put it on a model with no collider: it changes how a
/// threat is drawn, never what it hits.
/// </summary>
public sealed class MinScreenSize : Behaviour
{
    /// <summary>From this far from the camera (world units) on, the object stops shrinking on screen.</summary>
    public float fullSizeDistance = 8f;

    public Camera? mainCamera;
    private Vector3 baseScale;
    private Outline? outline;
    private Suckable? suckable;
    private float baseOutlineWidth;
    private float parentStartScale = 1f;

    protected override void Awake()
    {
        baseScale = transform.localScale;
        outline = GetComponent<Outline>();
        suckable = GetComponentInParent<Suckable>();
        if (outline is not null)
            baseOutlineWidth = outline.outlineWidth;
    }

    protected override void Start()
    {
        mainCamera = Camera.main;
        parentStartScale = ParentScale();
    }

    private float ParentScale() => transform.parent is { } p ? MathF.Abs(p.lossyScale.X) : 1f;

    // After the frame's moves, so the size fits where the object and the camera are drawn.
    protected override void LateUpdate()
    {
        if (!IsAlive(mainCamera) || fullSizeDistance <= 0f)
            return;
        var factor = MathF.Max(1f, Vector3.Distance(mainCamera!.transform.position, transform.position) / fullSizeDistance);
        transform.localScale = baseScale * factor;
        if (outline is null)
            return;
        var warped = suckable is { hasSuckMaterial: true };
        if (outline.enabled == warped)
            outline.enabled = !warped;
        outline.outlineWidth = baseOutlineWidth * factor * (parentStartScale > 0f ? ParentScale() / parentStartScale : 1f);
    }
}
