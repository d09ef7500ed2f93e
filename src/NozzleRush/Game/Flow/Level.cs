using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The root of a level template; the instance in the play scene counts the gems collected in it.</summary>
public sealed class Level : Behaviour
{
    public string LevelName = "Untitled";
    public int gems;

    /// <summary>
    /// Set once the win screen has fixed the reward (the multiplier's score taken, or a reward paid): gems of the
    /// pick-up that land later no longer change a count the player has already been shown and paid.
    /// </summary>
    public bool gemsSettled { get; set; }
    public LevelEnvironment? Environment;
    public LevelEnvironment? AlternateEnvironment;
}
