namespace NozzleRush.Engine;

/// <summary>Tweens of a camera's settings; each is tied to the camera and ends quietly if the camera goes.</summary>
public static class CameraTweens
{
    /// <summary>Moves the field of view (degrees) from its value when the tween starts to <paramref name="to"/>.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float to, float duration) =>
        Tween.To(() => camera.fieldOfView, v => camera.fieldOfView = v, to, duration).SetTarget(camera);
}
