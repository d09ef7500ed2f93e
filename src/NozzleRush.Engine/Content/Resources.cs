namespace NozzleRush.Engine;

/// <summary>Loads content of the game running on this thread by path ("prefabs/gem", "materials/red", "locale").</summary>
public static class Resources
{
    private static AssetDatabase Database =>
        AssetDatabase.Of(Runtime.Require()) ?? throw new InvalidOperationException("this game has no content installed (AssetDatabase.Install)");

    /// <summary>The asset, template or template root component; null after logging why it could not be loaded.</summary>
    public static T? Load<T>(string path) where T : class => Database.Load<T>(path);
}
