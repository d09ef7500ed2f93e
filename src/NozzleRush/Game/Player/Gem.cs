using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A gem: counted instead of stored when swallowed. At a win it flies out ahead of the nozzle and back in, where
/// the nozzle's forced suction takes it.
/// </summary>
public sealed class Gem : Suckable
{
    /// <summary>How far ahead of the suck point the first leg of the flight turns.</summary>
    private const float TurnDistance = 25f;

    /// <summary>A flying gem this close to the suck point has arrived, whether or not the nozzle still sucks.</summary>
    public const float ArriveDistance = 0.3f;

    private bool goingToPlayer;
    private bool goingToTarget;
    private float endSpeed = 20f;
    private Vector3 target;

    public bool IsFlying => goingToPlayer || goingToTarget;

    public Vector3 FlightTarget => target;

    public float FlightSpeed => endSpeed;

    public override void OnStopSuck()
    {
        if (rb is not null)
        {
            rb.useGravity = false;
            rb.detectCollisions = true;
            rb.isKinematic = false;
        }
        IsSucked = false;
    }

    /// <summary>
    /// A gem is not lost by falling out of the level: it waits, still, where it fell, and the win's pick-up fetches it
    /// with the rest of the gems ahead.
    /// </summary>
    protected override void FellOut()
    {
        if (rb is null)
            return;
        rb.velocity = Vector3.Zero;
        rb.isKinematic = true;
        rb.detectCollisions = false;
    }

    public void GoToPlayer()
    {
        if (rb is not null)
        {
            rb.isKinematic = true;
            rb.detectCollisions = true;
        }
        endSpeed = GameRandom.Range(35f, 55f);
        target = SuckPoint() + new Vector3(GameRandom.Range(-3f, 3f), GameRandom.Range(-3f, 3f), TurnDistance);
        goingToTarget = true;
    }

    private static Vector3 SuckPoint() =>
        GameManager.Instance?.player?.Nozzle?.SuckTarget is { } t ? t.position : Vector3.Zero;

    protected override void Update()
    {
        if (goingToTarget)
        {
            transform.position = Vectors.MoveTowards(transform.position, target, endSpeed * Time.deltaTime);
            if (Vector3.Distance(transform.position, target) < 1f)
            {
                goingToPlayer = true;
                goingToTarget = false;
            }
            return;
        }
        if (!goingToPlayer || GameManager.Instance?.player is null)
            return;
        var suck = SuckPoint();
        transform.position = Vectors.MoveTowards(transform.position, suck, endSpeed * Time.deltaTime);
        var d = Vector3.Distance(transform.position, suck);
        if (d < ArriveDistance)
        {
            Arrive();
            return;
        }
        if (d < 6f)
            transform.localScale *= (d - 1.5f) / 5f;
    }

    // The pick-up may have ended (and the nozzle stopped sucking) while this gem was still on its way: it counts all
    // the same instead of hanging at the nozzle. One the nozzle may not take goes without counting.
    private void Arrive()
    {
        goingToPlayer = false;
        if (GameManager.Instance?.player?.Nozzle is { } nozzle)
        {
            nozzle.OnObjectDestroy(this);
            if (suckEnabled)
                nozzle.GetGem();
        }
        gameObject.SetActive(false);
        // A gem a generator or an enemy dropped goes back to its pool; one placed in the level just stays off.
        if (PrefabPool.IsPooledCopy(gameObject))
            Release(gameObject);
    }
}
