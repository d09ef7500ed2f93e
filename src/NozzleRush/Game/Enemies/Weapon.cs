using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>What an enemy carries. The figures are level data that no behaviour reads yet.</summary>
public class Weapon : Behaviour
{
    public float meleeDamage = 1f;
    public float range = 1f;
}
