using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The root of a theme template: the scenery around a level and the two colours it paints tagged objects with.</summary>
public sealed class LevelEnvironment : Behaviour
{
    public string Name = "Untitled";
    public Material? PrimaryMaterial;
    public Material? SecondaryMaterial;
}
