using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>One line of the cue log: a sound started (or a loop stopped), when, at what pitch and volume.</summary>
public readonly record struct CueRecord(SoundCue cue, bool started, int frame, float time, float pitch, float volume)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{frame} {time:0.000} {(started ? "start" : "stop")} {cue} pitch {pitch:0.###} volume {volume:0.###}");
}

/// <summary>
/// The sounds of a run in order (one per game, across scene loads), for tests, the video's soundtrack and
/// <c>--cue-log</c>. A fixed ring: the oldest records give way once it is full, so a long run costs no more memory
/// and adding never allocates.
/// </summary>
public sealed class CueLog
{
    public static CueLog Of(Runtime runtime) => runtime.GetService(static _ => new CueLog());

    /// <summary>Writes the records still held, one a line, after a line saying how many were given up.</summary>
    public void Write(TextWriter writer)
    {
        writer.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"# frame time start|stop cue pitch volume; {total} cues, {total - Count} of the first given up"));
        for (var i = 0; i < Count; i++)
            writer.WriteLine(this[i].ToString());
    }

    public const int Capacity = 8192;

    private readonly CueRecord[] ring = new CueRecord[Capacity];
    private long added;

    /// <summary>Records ever added (those past <see cref="Capacity"/> back are gone).</summary>
    public long total => added;

    public int Count => (int)Math.Min(added, Capacity);

    /// <summary>The <paramref name="index"/>-th record still held, oldest first.</summary>
    public CueRecord this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            var first = added - Count;
            return ring[(first + index) % Capacity];
        }
    }

    public void Add(in CueRecord record) => ring[added++ % Capacity] = record;

    public List<CueRecord> ToList()
    {
        var list = new List<CueRecord>(Count);
        for (var i = 0; i < Count; i++)
            list.Add(this[i]);
        return list;
    }

    public void Clear() => added = 0;
}
