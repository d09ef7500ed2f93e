using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Kills the player who walks into its trigger volume, or (with a <see cref="radius"/>) whose body comes near it.
/// </summary>
public sealed class Dangerous : Behaviour
{
    /// <summary>Time between the hit and the player's death, so the blow reads before the fall.</summary>
    public const float HitDelay = 0.12f;

    /// <summary>The radius that switches the proximity test off.</summary>
    public const float NoRadius = -1f;

    public float radius = NoRadius;
    public Camera? mainCamera;
    public bool isHit;
    public bool allowHitsFromBehind = true;

    protected override void Start()
    {
        mainCamera = Camera.main;
    }

    /// <summary>The player's body point: the main camera lowered by one unit.</summary>
    public static Vector3 BodyPoint(Camera camera) => camera.transform.position + new Vector3(0f, -1f, 0f);

    protected override void Update()
    {
        // Exact comparison on purpose: −1 is the marker value content writes, not a measured distance.
        if (radius == NoRadius || isHit || mainCamera is null || !IsAlive(mainCamera))
            return;
        if (Vector3.Distance(transform.position, BodyPoint(mainCamera)) >= radius)
            return;
        if (GameManager.Instance?.player is not { } player)
            return;
        player.HitPlayer(HitDelay);
        isHit = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Looked up on entry: a sucked object may have been taken off its parent on the way in.
        if (GetComponentInParent<Suckable>() is { IsSucked: true })
            return;
        if (other.gameObject.GetComponent<VacuumPlayer>() is not { } player)
            return;
        if (isHit)
            return;
        if (allowHitsFromBehind || player.transform.position.Z < transform.position.Z)
            player.HitPlayer(HitDelay);
    }
}
