using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Marks a wall of loose bricks: the nozzle counts the bricks it swallows from walls against its brick limit.
/// </summary>
public sealed class BrickWall : Behaviour
{
}
