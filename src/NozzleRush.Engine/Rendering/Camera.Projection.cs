using System.Numerics;

namespace NozzleRush.Engine;

public sealed partial class Camera
{
    /// <summary>
    /// World to camera space: x right, y up, z forward (the world's left-handed axes, carried along with the camera).
    /// Row-vector convention, like every System.Numerics matrix.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var rotation = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
            return Matrix4x4.CreateTranslation(-t.position) * rotation;
        }
    }

    /// <summary>Camera space to clip space with OpenGL's depth range (−w…w), the near plane mapping to −1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = MathF.Max(farClipPlane, nearClipPlane + 1e-4f);
            var a = aspect;
            if (orthographic)
            {
                var s = MathF.Max(orthographicSize, 1e-6f);
                return new Matrix4x4(
                    1f / (s * a), 0f, 0f, 0f,
                    0f, 1f / s, 0f, 0f,
                    0f, 0f, 2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            var cot = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));
            return new Matrix4x4(
                cot / a, 0f, 0f, 0f,
                0f, cot, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>A world point to viewport fractions (0…1 across the viewport); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = Vector4.Transform(new Vector4(position, 1f), worldToClipMatrix);
        var depthAlong = Vector3.Transform(position, worldToCameraMatrix).Z;
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depthAlong);
    }

    /// <summary>A world point to screen pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>Viewport fractions (x, y) at distance z in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var local = ViewportToCamera(position.X, position.Y, position.Z);
        return Vector3.Transform(local, CameraToWorld());
    }

    /// <summary>Screen pixels (x, y) at distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var v = ScreenToViewportPoint(position);
        return ViewportToWorldPoint(v);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0f ? (position.X - r.x) / r.width : 0f,
            r.height > 0f ? (position.Y - r.y) / r.height : 0f,
            position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>The ray from the camera through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var toWorld = CameraToWorld();
        var nearPoint = Vector3.Transform(ViewportToCamera(position.X, position.Y, nearClipPlane), toWorld);
        if (orthographic)
            return new Ray(nearPoint, transform.forward);
        var farPoint = Vector3.Transform(ViewportToCamera(position.X, position.Y, nearClipPlane + 1f), toWorld);
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    private Vector3 ViewportToCamera(float vx, float vy, float distance)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = aspect;
        if (orthographic)
            return new Vector3(nx * orthographicSize * a, ny * orthographicSize, distance);
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));
        return new Vector3(nx * tan * a * distance, ny * tan * distance, distance);
    }

    private Matrix4x4 CameraToWorld()
    {
        var t = transform;
        var m = Matrix4x4.CreateFromQuaternion(t.rotation);
        m.Translation = t.position;
        return m;
    }
}
