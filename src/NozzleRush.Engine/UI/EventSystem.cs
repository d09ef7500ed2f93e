using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>Questions game code asks the UI's event system, for example to ignore a drag that began on a button.</summary>
public static class EventSystem
{
    /// <summary>True when this frame's pointer is over a UI raycast target.</summary>
    public static bool IsPointerOverGameObject() => UISystem.Current.pointerOverUI;

    /// <summary>The object whose graphic is under the pointer this frame.</summary>
    public static GameObject? hoveredObject => UISystem.Current.hoveredObject;

    /// <summary>The topmost raycast target at a screen point (pixels, origin bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => UISystem.Current.Raycast(screenPoint);
}
