using NozzleRush.Engine.Raylib.Audio;

namespace NozzleRush.Engine.Raylib.Effects;

/// <summary>
/// Installs the animation layer's drawing and sound into a window: outlines and effects inside every camera's 3D
/// pass, and the sound device. The host disposes draw passes when it closes; this one releases the world passes'
/// native resources with it.
/// </summary>
internal sealed class AnimationPasses : IDrawPass, IDisposable
{
    private readonly OutlinePass outlines;
    private readonly EffectsPass effects;
    private readonly AudioPlayback audio;

    private AnimationPasses(WindowHost host, Runtime runtime)
    {
        outlines = new OutlinePass(runtime, () => host.meshCache);
        effects = new EffectsPass(runtime);
        audio = new AudioPlayback(runtime);
    }

    public static void Install(WindowHost host, Runtime runtime)
    {
        var passes = new AnimationPasses(host, runtime);
        host.AddWorldPass(passes.outlines);
        host.AddWorldPass(passes.effects);
        host.AddPass(passes);
    }

    public int order => audio.order;

    public void Draw(in DrawContext context) => audio.Draw(context);

    public void Dispose()
    {
        audio.Dispose();
        effects.Dispose();
        outlines.Dispose();
    }
}
