namespace NozzleRush.Engine;

/// <summary>
/// An advisory lock on the data folder (an exclusive lock on its ".lock" file), held for the life of a game, so
/// two games on one folder do not write over each other's store and log.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        Taken,
        InUse,
        NotWritable,
    }

    /// <summary>Takes the lock; <paramref name="problem"/> says why not when the outcome is not <see cref="Outcome.Taken"/>.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        var file = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix; a second game on the folder fails to open it.
            var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException ex) when (File.Exists(file) && IsWritable(folder))
        {
            problem = ex.Message;
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.NotWritable;
        }
    }

    private static bool IsWritable(string folder)
    {
        var probe = Path.Combine(folder, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream.Dispose();
}
