namespace NozzleRush.Desktop.Video;

/// <summary>Takes a run's frames one by one, as they are drawn, and writes them to one output file.</summary>
internal interface IVideoWriter : IDisposable
{
    /// <summary>The file being written.</summary>
    string path { get; }

    /// <summary>One frame: rows top to bottom, 4 bytes (RGBA) a pixel, at the size the writer was made for.</summary>
    /// <exception cref="VideoWriteException">The output cannot take more frames (the encoder stopped).</exception>
    void Write(ReadOnlySpan<byte> rgba);

    /// <summary>One game frame's sound (interleaved, −1…1), in step with the frames; ignored by a writer without sound.</summary>
    void WriteAudio(ReadOnlySpan<float> samples);

    /// <summary>Ends the file after the last frame.</summary>
    /// <exception cref="VideoWriteException">The file could not be finished.</exception>
    void Finish();
}

/// <summary>Writing the video failed; the message says why in the words a player can act on.</summary>
internal sealed class VideoWriteException(string message, Exception? inner = null) : Exception(message, inner);
