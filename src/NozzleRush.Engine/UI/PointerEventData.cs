using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>What a pointer handler learns about the press; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object whose graphic was hit.</summary>
    public GameObject? hitObject { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public GameObject? pressObject { get; internal set; }
}
