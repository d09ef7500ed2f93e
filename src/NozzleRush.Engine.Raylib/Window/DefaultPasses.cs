namespace NozzleRush.Engine.Raylib;

/// <summary>
/// The draw passes every window gets besides the world pass (which the host makes itself). Systems that draw into the
/// window (UI, text, particles, lines, trails, the hose) add their passes here.
/// </summary>
public static class DefaultPasses
{
    /// <param name="fontSetting">A font file for UI and 3D text (FILE#N for face N of a collection); null finds one.</param>
    public static void Install(WindowHost host, Runtime runtime, string? fontSetting = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var text = new UI.TextResources(runtime, fontSetting);
        host.AddPass(new UI.UIPass(text));
        host.AddWorldPass(new UI.WorldTextPass(text));
    }
}
