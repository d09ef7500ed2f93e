using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Keeps its object the same size on screen whatever its distance from the perspective camera.</summary>
public sealed class NoScalePerspective : Behaviour
{
    public Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.main;

    protected override void Update()
    {
        if (!IsAlive(mainCamera))
            return;
        var s = 0.1f * Vector3.Distance(mainCamera!.transform.position, transform.position);
        transform.localScale = new Vector3(s, s, s);
    }
}
