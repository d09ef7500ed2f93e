using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>Presses the scene button under a click, as the play scene's touch forwarding does through its UI camera.</summary>
internal sealed class MultiplierDemoTouch : Behaviour
{
    private Camera? cam;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        if (cam is null || !Input.GetMouseButtonDown(0))
            return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (Physics2D.GetRayIntersection(ray.origin, ray.direction).collider?.GetComponent<SimpleButton>() is { } button)
            button.OnTouch();
    }
}
