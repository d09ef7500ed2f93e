using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Keeps its object the same size on screen whatever the orthographic camera's zoom.</summary>
public sealed class NoScaleOrthographic : Behaviour
{
    public Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.main;

    protected override void Update()
    {
        if (!IsAlive(mainCamera))
            return;
        // Full view height over 20: an object one unit tall spans a twentieth of the screen.
        var s = 2f * mainCamera!.orthographicSize / 20f;
        transform.localScale = new Vector3(s, s, s);
    }
}
