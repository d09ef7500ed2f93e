using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The bar along the top during play: how far the player has walked from where the level started to its first
/// shooting zone, where the level's end stretch begins (full from there on). Shown only while playing.
/// </summary>
public sealed class LevelProgressBar : Behaviour
{
    /// <summary>The bar's frame, switched on and off with play.</summary>
    public GameObject? bar;

    /// <summary>The filled part; its right anchor follows the progress.</summary>
    public RectTransform? fill;

    // Fill changes smaller than this are not written, so a standing player leaves the layout alone.
    private const float Step = 0.002f;

    private Level? measuredLevel;
    private float startZ;
    private float endZ;
    private float shown = -1f;

    public float progress { get; private set; }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var playing = gm is { currentState: GameManager.State.Playing } && gm.level is not null && IsAlive(gm.player);
        if (bar is not null && bar.activeSelf != playing)
            bar.SetActive(playing);
        if (!playing)
            return;
        var player = gm!.player!.transform.position.Z;
        if (!ReferenceEquals(measuredLevel, gm.level) || !IsAlive(measuredLevel))
            Measure(gm.level!, player);
        // The player's body reaches into the zone before its centre does: shooting is what says the end has come.
        progress = gm.player.Nozzle is { isBlowing: true } || endZ <= startZ ? 1f : Math.Clamp((player - startZ) / (endZ - startZ), 0f, 1f);
        if (fill is not null && MathF.Abs(progress - shown) >= Step)
        {
            shown = progress;
            fill.anchorMax = new Vector2(progress, fill.anchorMax.Y);
        }
    }

    // Once per level: the walk ends at the nearest shooting zone's near edge.
    private void Measure(Level level, float playerZ)
    {
        measuredLevel = level;
        startZ = playerZ;
        endZ = playerZ;
        var zones = level.GetComponentsInChildren<WalkZone>(true);
        var found = false;
        foreach (var zone in zones)
        {
            if (!zone.Shoot)
                continue;
            var z = zone.transform.position.Z;
            if (zone.GetComponent<BoxCollider>() is { } box)
                z += box.center.Z * zone.transform.lossyScale.Z - box.size.Z * 0.5f * MathF.Abs(zone.transform.lossyScale.Z);
            if (!found || z < endZ)
                endZ = z;
            found = true;
        }
        shown = -1f;
    }
}
