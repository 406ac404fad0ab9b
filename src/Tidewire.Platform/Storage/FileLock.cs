using System.Diagnostics;

namespace Tidewire.Platform.Storage;

/// <summary>
/// An exclusive lock shared by every process that opens the same lock file: the file is held
/// open with no sharing, which on Linux is an advisory whole-file lock the kernel lets go of when
/// the holder dies, kill -9 included. The lock file itself is never deleted (deleting it would let
/// a second holder lock a new file while the first still holds the old one).
/// </summary>
public sealed class FileLock : IDisposable
{
    readonly FileStream stream;

    FileLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the lock. Throws <see cref="TimeoutException"/>
    /// when another holder keeps it, and the IO error when the file cannot be made at all.
    /// </summary>
    public static FileLock Acquire(string path, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path) && waited.Elapsed < timeout)
            {
                // Held by someone else: saves are short, so the wait is too.
                Thread.Sleep(5);
            }
            catch (IOException ex) when (File.Exists(path))
            {
                throw new TimeoutException($"{path} stayed locked by another instance for {timeout.TotalSeconds:0.#} s", ex);
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
