using System.Globalization;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A wall of loose bricks (its direct children, each a <see cref="Suckable"/>). Once fewer than two bricks are left
/// in the middle of its top row the player may pass; a player who walks through a standing wall is killed.
/// The nozzle counts the bricks it swallows from walls against its brick limit.
/// </summary>
public sealed class BrickWall : Behaviour
{
    /// <summary>Half the width of the middle band, in the wall's frame (strict).</summary>
    public const float MiddleHalfWidth = 2f;

    /// <summary>The top row lies strictly between these heights, in the wall's frame.</summary>
    public const float TopRowBottom = 3.25f;

    public const float TopRowTop = 4f;

    /// <summary>The wall starts counting when the player is less than this short of it.</summary>
    public const float CheckDistance = 5f;

    /// <summary>A player this far beyond a standing wall has walked through it.</summary>
    public const float PassDistance = 1.5f;

    public const float HitDelay = 0.1f;

    public bool isCollapsed;

    protected override void Update()
    {
        if (GameManager.Instance is not { } gm || gm.player is not { } player || gm.currentState != GameManager.State.Playing)
            return;
        var ahead = transform.position.Z - player.transform.position.Z;
        if (ahead < CheckDistance)
        {
            if (isCollapsed)
                return;
            if (CountTopRow() < 2)
            {
                isCollapsed = true;
                return;
            }
        }
        if (!isCollapsed && ahead < -PassDistance)
        {
            isCollapsed = true;
            player.HitPlayer(HitDelay);
        }
    }

    private int CountTopRow()
    {
        var count = 0;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var p = t.GetChild(i).localPosition;
            if (MathF.Abs(p.X) >= MiddleHalfWidth)
                continue;
            Log.Info(p.Y.ToString(CultureInfo.InvariantCulture));
            if (p.Y > TopRowBottom && p.Y < TopRowTop)
                count++;
        }
        Log.Info("TopRowBricks:" + count.ToString(CultureInfo.InvariantCulture));
        return count;
    }
}
