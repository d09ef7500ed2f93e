/*
 * Start settles on a camera, then Update turns the screen's top-right and bottom-left corners into
 * world points each frame and derives X and Y from them, so camera moves and resizes are followed.
 * Z is left alone.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Pins its object at fixed world distances from the edges of a camera's view, measured in a plane
/// <see cref="cameraPlaneZ"/> in front of the camera, every frame. −1 leaves an edge unanchored.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    public const string UICameraTag = "UICamera";
    /// <summary>
    /// Compared exactly, so a distance of -1 cannot be asked for, while other negative values push
    /// the object past the edge.
    /// </summary>
    private const float Off = -1f;

    public Camera? viewCamera;
    public float cameraPlaneZ = 10f;
    public float top = Off;
    public float bottom = Off;
    public float left = Off;
    public float right = Off;
    public float verticalCenter = Off;
    public bool lookAtCamera;

    protected override void Start()
    {
        if (viewCamera is null)
            viewCamera = GameObject.FindWithTag(UICameraTag)?.GetComponent<Camera>();
        if (viewCamera is null)
            Log.Warning($"ScreenAnchor on '{gameObject.name}': no view camera and no object tagged \"{UICameraTag}\" with a camera; it stays where it is.");
        else if (lookAtCamera)
            transform.LookAt(viewCamera.transform.position);
    }

    protected override void Update()
    {
        if (!IsAlive(viewCamera))
            return;
        var tr = viewCamera!.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, cameraPlaneZ));
        var bl = viewCamera.ScreenToWorldPoint(new Vector3(0f, 0f, cameraPlaneZ));
        var p = transform.position;
        // Later assignments win: top beats bottom, and either replaces this. With tr.Y 10 and
        // verticalCenter 1, Y is 4.
        if (verticalCenter != Off)
            p.Y = tr.Y * 0.5f - verticalCenter;
        if (top != Off)
            p.Y = tr.Y - top;
        else if (bottom != Off)
            p.Y = bl.Y + bottom;
        if (left != Off)
            p.X = bl.X + left;
        else if (right != Off)
            p.X = tr.X - right;
        transform.position = p;
        // Turned after the move, since the direction depends on the new position.
        if (lookAtCamera)
            transform.LookAt(viewCamera.transform.position);
    }
}
