/*
 * Hands the bytes of a .wav asset to WavReader and turns its read failures into load errors on the
 * context, returning an empty clip in their place.
 */
namespace NozzleRush.Engine;

/// <summary>Reads sound files (WAV) into clips; a broken file fails the load with the reason.</summary>
public sealed class AudioClipLoader : AssetLoader<AudioClip>
{
    public override IReadOnlyList<string> extensions => [".wav"];

    protected override AudioClip LoadAsset(AssetLoadContext context)
    {
        if (context.isDocument)
        {
            context.Error("a sound is a .wav file, not a document");
            return new AudioClip();
        }
        try
        {
            using var stream = new MemoryStream(context.ReadBytes());
            var clip = WavReader.Read(stream, context.file);
            // Replaces any name from the reader with the last segment of the asset path.
            clip.name = Path.GetFileName(context.path);
            return clip;
        }
        catch (InvalidDataException ex)
        {
            context.Error(ex.Message);
        }
        catch (EndOfStreamException)
        {
            // The exception's own message is not used, so the file is named here.
            context.Error($"{context.file}: ends in the middle of a chunk");
        }
        return new AudioClip();
    }
}
