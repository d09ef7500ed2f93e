using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Moves its object into the main camera's rig on start so it travels with the camera.</summary>
public sealed class AddToMainCameraParent : Behaviour
{
    protected override void Start()
    {
        if (Camera.main is { } cam && cam.transform.parent is { } rig)
            transform.SetParent(rig, true);
    }
}
