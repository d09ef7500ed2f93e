using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Watches the walk for stalls: while a level is played the body must not stand still for more than
/// <see cref="MaxStandSeconds"/> outside a walk zone that makes it stand. The level checker and the no-stall tests
/// share this one measurement.
/// </summary>
public sealed class StallWatch(VacuumPlayer player)
{
    /// <summary>Longest a walking player may stand still.</summary>
    public const float MaxStandSeconds = 1f;

    /// <summary>Moved less than this over <see cref="MaxStandSeconds"/>: standing.</summary>
    public const float StandDistance = 0.05f;

    private Vector3 since = player.transform.position;
    private float still;

    /// <summary>The first stall seen, with where and when; null while the walk is sound.</summary>
    public string? stall { get; private set; }

    /// <summary>Longest time stood still outside a standing zone so far.</summary>
    public float longestStand { get; private set; }

    /// <summary>Call once after every frame of play with the game time it took; false from the first stall on.</summary>
    public bool Observe(float deltaTime, float playSeconds)
    {
        if (stall is not null)
            return false;
        var here = player.transform.position;
        if (player.ZoneWalkSpeed == 0f || Vector3.Distance(here, since) > StandDistance)
        {
            since = here;
            still = 0f;
            return true;
        }
        still += deltaTime;
        longestStand = MathF.Max(longestStand, still);
        // A frame's rounding must not make exactly one second a stall.
        if (still <= MaxStandSeconds + 1e-4f)
            return true;
        stall = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stood still at ({here.X:0.00}, {here.Y:0.00}, {here.Z:0.00}) for {MaxStandSeconds} s at {playSeconds:0.0} s of play, outside a standing zone (zone speed {player.ZoneWalkSpeed}, walk speed {player.WalkSpeed}){Near(here)}");
        return false;
    }

    /// <summary>What lies near the body, for the message.</summary>
    private static string Near(Vector3 p)
    {
        var found = new List<Collider>();
        Physics.OverlapSphere(p, 1.2f, found);
        return found.Count == 0 ? "" : "; near: " + string.Join(", ", found.Select(c => $"{c.gameObject.name} at {c.transform.position}"));
    }
}
