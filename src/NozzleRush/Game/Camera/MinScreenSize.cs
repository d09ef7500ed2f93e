using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Keeps a small object from shrinking to a dot far from the perspective camera: past <see cref="fullSizeDistance"/>
/// it grows in step with its distance, so it looks as big there as it does at that distance; nearer, it has its own
/// size. An <see cref="Outline"/> on the same object widens with it, so its rim keeps its width on screen. Put it on a
/// model with no collider: it changes how a threat is drawn, never what it hits.
/// </summary>
public sealed class MinScreenSize : Behaviour
{
    /// <summary>From this far from the camera (world units) on, the object stops shrinking on screen.</summary>
    public float fullSizeDistance = 8f;

    public Camera? mainCamera;
    private Vector3 baseScale;
    private Outline? outline;
    private float baseOutlineWidth;

    protected override void Awake()
    {
        baseScale = transform.localScale;
        outline = GetComponent<Outline>();
        if (outline is not null)
            baseOutlineWidth = outline.outlineWidth;
    }

    protected override void Start() => mainCamera = Camera.main;

    // After the frame's moves, so the size fits where the object and the camera are drawn.
    protected override void LateUpdate()
    {
        if (!IsAlive(mainCamera) || fullSizeDistance <= 0f)
            return;
        var factor = MathF.Max(1f, Vector3.Distance(mainCamera!.transform.position, transform.position) / fullSizeDistance);
        transform.localScale = baseScale * factor;
        if (outline is not null)
            outline.outlineWidth = baseOutlineWidth * factor;
    }
}
