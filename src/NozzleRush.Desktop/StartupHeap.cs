using System.Runtime;

namespace NozzleRush.Desktop;

/// <summary>
/// Keeps the collector out of start-up. Setting the game up allocates about 14 MB, most of it the content it keeps;
/// a collection in the middle of that copies everything loaded so far (12–14 ms on level 10: the only collection of a
/// fresh headless run of it). Inside a no-GC region the one collection is the one that opens it, when nothing lives yet.
/// </summary>
/// <remarks>One per process: the region is the whole process's (the level check's parallel runtimes go without).</remarks>
internal sealed class StartupHeap : IDisposable
{
    /// <summary>Room for the start-up's allocations with a margin; past it the collector simply runs as usual.</summary>
    public const long Budget = 32L << 20;

    private readonly bool started;

    private StartupHeap(bool started) => this.started = started;

    public static StartupHeap Begin()
    {
        try
        {
            return new StartupHeap(GC.TryStartNoGCRegion(Budget));
        }
        catch (InvalidOperationException)
        {
            // Already in a region: whoever opened it closes it.
            return new StartupHeap(false);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than a heap limit (a container's, say) allows: start up as usual.
            return new StartupHeap(false);
        }
    }

    /// <summary>Whether the region is still open (it ends by itself once the start-up outgrows <see cref="Budget"/>).</summary>
    public bool active => started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    public void Dispose()
    {
        if (!active)
            return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Ended by itself between the check and here.
        }
    }
}
