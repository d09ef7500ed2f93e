using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Leans the play camera's view toward the aim point while the pointer is held, by moving <see cref="Target"/> a
/// little and turning toward it; the camera itself never moves.
/// </summary>
public sealed class SlightlyLookCamera : Behaviour
{
    public Transform? Target;
    public Vector2 LookAroundFactor = new(0.5f, 0.5f);
    public Vector2 ScreenDeadZonePercent = new(0.5f, 0.5f);
    public float SlerpSpeed = 1.2f;
    public Vector3 startPosTarget;

    protected override void Start()
    {
        if (Target is null)
            return;
        startPosTarget = Target.position;
        transform.LookAt(Target.position, Vector3.UnitY);
    }

    protected override void Update()
    {
        if (Target is null)
            return;
        var gm = GameManager.Instance;
        if (gm is not null && gm.currentState != GameManager.State.Playing)
            return;

        var w2 = Screen.width / 2;
        var h2 = Screen.height / 2;
        var cameraY = transform.position.Y;
        var z = Target.position.Z;
        if (PrimaryPointer() is { } pointer)
        {
            var aim = gm is not null && IsAlive(gm.player) ? gm.player!.aimTarget : pointer;
            var up = Shift(aim.Y - h2, h2, ScreenDeadZonePercent.Y, LookAroundFactor.Y);
            var side = Shift(aim.X - w2, w2, ScreenDeadZonePercent.X, LookAroundFactor.X);
            Target.position = new Vector3(startPosTarget.X + side, cameraY + up, z);
        }
        else
        {
            Target.position = new Vector3(startPosTarget.X, cameraY, z);
        }

        var look = Rotation.LookRotation(Target.position - transform.position, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(Time.deltaTime * SlerpSpeed, 0f, 1f));
    }

    /// <summary>Where the first finger or the held left button is, or null when neither is down.</summary>
    private static Vector2? PrimaryPointer()
    {
        // The mouse also shows up as a touch that reads Ended on the frame it is let go.
        if (Input.touchCount > 0 && Input.GetTouch(0) is { phase: not (TouchPhase.Ended or TouchPhase.Canceled) } touch)
            return touch.position;
        return Input.GetMouseButton(0) ? Input.mousePosition : null;
    }

    /// <summary>
    /// No lean inside the dead zone; outside it the lean is proportional to the whole offset, so it starts at the
    /// dead zone's edge value rather than at zero.
    /// </summary>
    private static float Shift(float offset, int half, float deadZone, float factor)
    {
        if (half <= 0 || MathF.Abs(offset) / half <= deadZone)
            return 0f;
        return factor * Math.Clamp(offset, -half, half) / half;
    }
}
