/*
 * Gives the storage tests a private folder on disk and a way to collect an engine's log lines.
 */
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The Path and File members hide the System.IO types of those names inside this class,
        // hence the full names.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidewire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => [.. Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        try
        {
            // An IOException, such as from a file still open, is swallowed so that cleaning up
            // does not fail a test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The log lines written while an engine is current.</summary>
public sealed class LogCapture
{
    public LogCapture(Engine engine) => engine.LogReceived += Entries.Add;

    public List<LogEntry> Entries { get; } = [];

    /// <summary>
    /// Filtered anew on each enumeration, so it includes lines logged after it was obtained.
    /// </summary>
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level >= LogLevel.Error);
}
