namespace NozzleRush.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration acting for one physics step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>An instant impulse in newton-seconds (mass matters).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}
