using System.Runtime.InteropServices;

namespace NozzleRush.Bench;

/// <summary>
/// CPU time used so far by the whole process (every thread: the game's, the physics workers', llvmpipe's rasterisers)
/// and by the calling thread alone, in microseconds. On a shared machine wall time per frame moves with everyone
/// else's load; the work a frame costs moves far less.
/// </summary>
internal static partial class CpuClock
{
    private const int Self = 0;
    private const int Thread = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long userSeconds, userMicroseconds, systemSeconds, systemMicroseconds;

        // The rest of struct rusage: fourteen longs the kernel fills and nobody here reads.
        public long r0, r1, r2, r3, r4, r5, r6, r7, r8, r9, r10, r11, r12, r13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static partial int GetRusage(int who, out Usage usage);

    public static long ProcessMicroseconds => Read(Self);

    public static long ThreadMicroseconds => Read(Thread);

    private static long Read(int who)
    {
        if (GetRusage(who, out var u) != 0)
            throw new InvalidOperationException($"getrusage failed ({Marshal.GetLastPInvokeError()})");
        return (u.userSeconds + u.systemSeconds) * 1_000_000 + u.userMicroseconds + u.systemMicroseconds;
    }
}
