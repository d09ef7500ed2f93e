using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The turning part of a turret: it swings to face the player at a limited speed, so the barrel (and the launch
/// point on it) follows the player down the corridor.
/// </summary>
public sealed class TurretHead : Behaviour
{
    /// <summary>Degrees a second the head turns at most.</summary>
    public float turnSpeed = 90f;

    /// <summary>The head aims this far above the player's position.</summary>
    public float aimHeight = 0.5f;

    protected override void LateUpdate()
    {
        if (GameManager.Instance?.player is not { } player || !IsAlive(player))
            return;
        var to = player.transform.position + new Vector3(0f, aimHeight, 0f) - transform.position;
        if (to.LengthSquared() < 1e-6f)
            return;
        var want = Rotation.LookRotation(to);
        transform.rotation = Rotation.RotateTowards(transform.rotation, want, turnSpeed * Time.deltaTime);
    }
}
