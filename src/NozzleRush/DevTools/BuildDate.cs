using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Shows when the game was built, read back from its version stamp: build counts the days since 1 January 2000
/// and revision the seconds since local midnight halved (the Release build stamps it so).
/// </summary>
public sealed class BuildDate : Behaviour
{
    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    public string format = "g";

    public static Version Version() => typeof(BuildDate).Assembly.GetName().Version ?? new Version(0, 0, 0, 0);

    public static DateTime Date() => Date(Version());

    /// <summary>The build time a version stamp stands for; parts left unset count as zero.</summary>
    public static DateTime Date(Version version) =>
        Epoch.AddDays(Math.Max(0, version.Build)).AddSeconds(2.0 * Math.Max(0, version.Revision));

    public static string ToString(string format) => Date().ToString(format);

    protected override void Start()
    {
        if (GetComponent<TextMesh>() is { } text)
            text.text = ToString(format);
    }
}
