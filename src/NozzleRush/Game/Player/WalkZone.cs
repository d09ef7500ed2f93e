using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A trigger volume along the corridor: inside it the player walks at the zone's speed, and a shooting zone turns
/// the nozzle into a gun. A zone with a time limit ends itself.
/// </summary>
public sealed class WalkZone : Behaviour
{
    public float WalkSpeed;
    public float maxTimeSeconds = -1f;
    public bool Shoot;
    private bool isActive;
    private float activatedTime;
    private VacuumPlayer? player;

    public bool IsActive => isActive;

    protected override void Start()
    {
        if (GetComponent<Collider>() is { } zone)
            zone.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<VacuumPlayer>() is not { } entered)
            return;
        entered.ZoneWalkSpeed = WalkSpeed;
        isActive = true;
        activatedTime = Time.time;
        player = entered;
        if (Shoot)
        {
            var stored = GameManager.Instance?.player?.Nozzle?.suckedObjects.Count ?? 0;
            AmmoUI.Instance?.DisplayAmmoBar(stored);
            entered.ShootOn();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.GetComponent<VacuumPlayer>() is not { } left)
            return;
        left.ZoneWalkSpeed = -1f;
        player = null;
        isActive = false;
        if (Shoot)
            left.ShootOff();
    }

    protected override void Update()
    {
        if (!isActive || maxTimeSeconds <= 0f || Time.time - activatedTime <= maxTimeSeconds)
            return;
        if (IsAlive(player))
        {
            player!.ZoneWalkSpeed = -1f;
            if (Shoot)
                player.ShootOff();
        }
        // The volume stays but stops acting: a later exit finds no zone here.
        isActive = false;
        Destroy(this);
    }
}
