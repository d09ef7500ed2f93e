using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Queries against the enabled 2D colliders: the touch-button hit test through a camera ray.</summary>
public static class Physics2D
{
    internal sealed class ColliderSet
    {
        public readonly List<Collider2D> items = [];
    }

    internal static List<Collider2D> Colliders => Runtime.Require().GetService(static _ => new ColliderSet()).items;

    /// <summary>
    /// The nearest 2D collider a ray meets within <paramref name="maxDistance"/> (the ray from a camera through a
    /// touch point, for example). Each collider is tested in its own plane; triggers count; <paramref name="layerMask"/>
    /// filters by layer bits.
    /// </summary>
    public static RaycastHit2D GetRayIntersection(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        var length = direction.Length();
        if (length < 1e-12f)
            return default;
        var dir = direction / length;
        var list = Colliders;
        RaycastHit2D best = default;
        var bestDistance = maxDistance;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || (layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            var toLocal = c.transform.worldToLocalMatrix;
            var o = Vector3.Transform(origin, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            if (MathF.Abs(d.Z) < 1e-9f)
                continue;
            // An affine map keeps the ray's parameter, so t is also the world distance along the unit direction.
            var t = -o.Z / d.Z;
            if (t < 0f || t > bestDistance)
                continue;
            var p = o + d * t;
            if (!c.ContainsLocal(new Vector2(p.X, p.Y)))
                continue;
            bestDistance = t;
            best = new RaycastHit2D(c, origin + dir * t, t);
        }
        return best;
    }

    /// <summary>The first enabled 2D collider containing a world point (x, y), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        var list = Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && (layerMask & (1 << c.gameObject.layer)) != 0 && c.OverlapPoint(point))
                return c;
        }
        return null;
    }
}
