namespace Crowbot.Platform.Storage;

/// <summary>
/// One running copy of the game per data folder. Each copy keeps the whole saved progress in memory and writes it out
/// whole, so two copies on one folder would each overwrite what the other bought and unlocked. The first copy holds
/// crowbot.lock in the folder open and locked for as long as it runs (the system lets go of it however the process
/// ends, a kill included); a second copy finds it locked and must not open the store.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "crowbot.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Taken,

        /// <summary>Another running copy holds the folder.</summary>
        HeldElsewhere,

        /// <summary>The lock file could not be made (a read-only folder, an odd path); the game runs without it.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the folder for this process. <paramref name="taken"/> is the lock to keep until the game ends (only with
    /// <see cref="Outcome.Taken"/>); <paramref name="detail"/> says who holds it or why there is no lock.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string detail)
    {
        taken = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // No sharing: on Windows the file cannot be opened again; elsewhere the runtime takes an exclusive lock
            // on it, which another process (or another open in this one) cannot take while this stream lives.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream, path);
            detail = path;
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            detail = "another copy of the game";
            return Outcome.HeldElsewhere;
        }
        catch (Exception e)
        {
            detail = "the lock file '" + path + "' could not be made (" + DataFile.OneLine(e.Message) + ")";
            return Outcome.Unavailable;
        }
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (Exception)
        {
            // The process is ending; the system lets go of the lock with it.
        }
    }

    // Unix reports a lock already held as "would block"; Windows as a sharing or lock violation.
    private static bool IsHeld(IOException e)
    {
        const int wouldBlock = 11, macWouldBlock = 35, sharingViolation = 32, lockViolation = 33;
        int code = e.HResult & 0xFFFF;
        return e.HResult is wouldBlock or macWouldBlock || code is sharingViolation or lockViolation;
    }
}
