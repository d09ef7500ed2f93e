using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The root of a level template; the instance in the play scene counts the gems collected in it.</summary>
public sealed class Level : Behaviour
{
    public string LevelName = "Untitled";
    public int gems;
    public LevelEnvironment? Environment;
    public LevelEnvironment? AlternateEnvironment;
}
