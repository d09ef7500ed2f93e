namespace NozzleRush.Engine;

/// <summary>What a camera clears its viewport to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky colour (<see cref="RenderSettings.skyColor"/>).</summary>
    Skybox = 1,

    /// <summary>The camera's <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor = 2,

    /// <summary>Depth only: draws over what is already there.</summary>
    Depth = 3,

    Nothing = 4,
}

/// <summary>A base camera draws the world at the render scale; an overlay camera draws over its base at full resolution.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}
