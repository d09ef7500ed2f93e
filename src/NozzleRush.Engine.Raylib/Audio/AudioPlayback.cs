namespace NozzleRush.Engine.Raylib.Audio;

/// <summary>Opens the sound device with the window (on the first frame) and plays the audio model once a frame.</summary>
internal sealed class AudioPlayback(Runtime runtime) : IDrawPass, IDisposable
{
    private AudioDevice? device;

    public int order => DrawOrder.Debug + 50;

    public AudioDevice? audio => device;

    public void Draw(in DrawContext context)
    {
        if (device is null)
        {
            device = new AudioDevice();
            // Said once: a machine without sound plays on silent, and the log says why it is quiet.
            if (!device.ready)
                runtime.Logger.Warning("audio: no sound device could be opened; the game runs silent");
        }
        device.Sync(runtime);
    }

    public void Dispose()
    {
        device?.Dispose();
        device = null;
    }
}
