using System.Numerics;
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

    /// <summary>Dust along the wall's foot when it gives way; the wall's own effect where content names none.</summary>
    public ParticleEffect? crumbleFX;

    private const int CrumbleDust = 30;

    /// <summary>
    /// The bricks the wall was built with. The suction takes a brick off the wall as soon as it takes hold of it, so
    /// a brick it let go again stands in the wall without being a child of it any more.
    /// </summary>
    private readonly List<Rigidbody> bricks = [];

    protected override void Awake()
    {
        crumbleFX ??= GetComponent<ParticleEffect>();
        // Its dust first rises when the wall first gives, well into the level.
        crumbleFX?.Prepare();
        bricks.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).GetComponent<Rigidbody>() is { } body)
                bricks.Add(body);
        }
    }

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
                crumbleFX?.Emit(CrumbleDust);
                Crumble();
                return;
            }
        }
        if (!isCollapsed && ahead < -PassDistance)
        {
            isCollapsed = true;
            crumbleFX?.Emit(CrumbleDust);
            player.HitPlayer(HitDelay);
        }
    }

    /// <summary>Speeds (up, to its side, away from the player) given to a brick in the gap when the wall gives way.</summary>
    public static readonly Vector3 CrumbleSpeed = new(2.5f, 2.5f, 3.5f);

    /// <summary>A brick this far (along the wall's depth) from the wall still stands in it.</summary>
    private const float StandingDepth = 1f;

    // A broken-through wall falls out of the way: the bricks left standing in the middle would otherwise be shoved
    // along by the body, the view filling with brick. The wall fits its opening, so a push to the side alone would
    // not move it: each brick is thrown up and out to its own side (the middle ones alternately) and away from the
    // player, tumbling. Swallowed bricks are switched off, and ones in flight or fallen away are left alone.
    private void Crumble()
    {
        var t = transform;
        for (var i = 0; i < bricks.Count; i++)
        {
            var body = bricks[i];
            if (!IsAlive(body) || body.isKinematic || !body.gameObject.activeInHierarchy)
                continue;
            var local = t.InverseTransformPoint(body.transform.position);
            var x = local.X;
            if (MathF.Abs(x) >= MiddleHalfWidth || MathF.Abs(local.Z) > StandingDepth)
                continue;
            var side = x > 0.01f ? 1f : x < -0.01f ? -1f : (i % 2 == 0 ? 1f : -1f);
            body.WakeUp();
            body.AddForce(t.up * CrumbleSpeed.X + t.right * (side * CrumbleSpeed.Y) + t.forward * CrumbleSpeed.Z, ForceMode.VelocityChange);
            body.AddTorque(t.forward * (-side * 3f), ForceMode.VelocityChange);
        }
    }

    // The log gets a line per middle brick every frame and the count: put together in a buffer and logged from it, so a
    // wall logs without allocating, whichever bricks move (a string is made only for a listener of every message).
    private const string CountPrefix = "TopRowBricks:";

    private int CountTopRow()
    {
        var count = 0;
        var t = transform;
        var children = t.childCount;
        Span<char> text = stackalloc char[32];
        for (var i = 0; i < children; i++)
        {
            var p = t.GetChild(i).localPosition;
            if (MathF.Abs(p.X) >= MiddleHalfWidth)
                continue;
            p.Y.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
            Log.Info(text[..length]);
            if (p.Y > TopRowBottom && p.Y < TopRowTop)
                count++;
        }
        CountPrefix.CopyTo(text);
        count.TryFormat(text[CountPrefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        Log.Info(text[..(CountPrefix.Length + digits)]);
        return count;
    }
}
