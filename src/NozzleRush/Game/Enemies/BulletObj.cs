using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Marks a bullet's model; carries no behaviour.</summary>
public sealed class BulletObj : Behaviour
{
}
