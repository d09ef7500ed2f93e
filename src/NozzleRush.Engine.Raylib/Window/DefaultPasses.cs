namespace NozzleRush.Engine.Raylib;

/// <summary>
/// The draw passes every window gets besides the world pass (which the host makes itself). Systems that draw into the
/// window (UI, text, particles, lines, trails, the hose) add their passes here.
/// </summary>
public static class DefaultPasses
{
    public static void Install(WindowHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
    }
}
