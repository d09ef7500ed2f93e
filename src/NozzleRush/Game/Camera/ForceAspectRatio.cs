using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Gives the camera on its object a 16:9 viewport centred in the screen, with bars on the long sides. Set once on
/// start; a later resize keeps the first viewport.
/// </summary>
public sealed class ForceAspectRatio : Behaviour
{
    private const float TargetAspect = 16f / 9f;

    protected override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Warning($"ForceAspectRatio on '{gameObject.name}' has no camera beside it.");
            return;
        }
        var r = (float)Screen.width / Screen.height / TargetAspect;
        cam.rect = r < 1f
            ? new Rect(0f, (1f - r) / 2f, 1f, r)
            : new Rect((1f - 1f / r) / 2f, 0f, 1f / r, 1f);
    }
}
