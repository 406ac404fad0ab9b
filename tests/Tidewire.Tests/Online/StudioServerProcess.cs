using System.Diagnostics;
using System.Text.RegularExpressions;
using Tidewire.Server.Storage;

namespace Tidewire.Tests.Online;

/// <summary>
/// The real studio server, `tidewire serve`, as its own process on a free loopback port with a fresh
/// SQLite database in a folder of its own. Tests change its documents through the same database
/// (the server keeps nothing in memory, so it answers with what the database holds).
/// </summary>
sealed partial class StudioServerProcess : IDisposable
{
    public const string AccessKey = "e2e-key-5f0c9a7d21b4e8";
    public static readonly string[] Levels = ["FirstLight", "shelter", "crisis", "city", "handong"];

    readonly Process process;
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-studio-").FullName;
    readonly List<string> output = [];

    public StudioServerProcess(string seedVersion)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "tidewire.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "serve", "--port", "0", "--data", folder })
        {
            start.ArgumentList.Add(a);
        }

        // Everything the test relies on is set here, whatever settings file lies beside the program.
        start.Environment["TIDEWIRE_SERVER_Studio__AccessKey"] = AccessKey;
        start.Environment["TIDEWIRE_SERVER_Studio__Seed__Version"] = seedVersion;
        for (int i = 0; i < Levels.Length; i++)
        {
            start.Environment[$"TIDEWIRE_SERVER_Studio__Levels__{i}"] = Levels[i];
        }

        process = Process.Start(start)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) => Read(e.Data, listening);
        process.ErrorDataReceived += (_, e) => Read(e.Data, listening);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            Dispose();
            Assert.Fail($"tidewire serve did not start listening: {Output}");
        }

        Address = listening.Task.Result;
        Store = StoreFactory.Sqlite(Path.Combine(folder, "studio.db"));
    }

    /// <summary>Where the server listens, such as http://127.0.0.1:41235.</summary>
    public string Address { get; }

    /// <summary>The server's own database.</summary>
    public SqlStudioStore Store { get; }

    /// <summary>Reads the server's database (the game's engine stays on the test's thread meanwhile).</summary>
    public T Db<T>(Func<SqlStudioStore, CancellationToken, Task<T>> read)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        return Task.Run(() => read(Store, cancel.Token)).GetAwaiter().GetResult();
    }

    /// <summary>Changes the server's database, as the studio page would.</summary>
    public void Db(Func<SqlStudioStore, CancellationToken, Task> write)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Task.Run(() => write(Store, cancel.Token)).GetAwaiter().GetResult();
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    void Read(string? line, TaskCompletionSource<string> listening)
    {
        if (line is null)
        {
            listening.TrySetResult("");
            return;
        }

        lock (output)
        {
            output.Add(line);
        }

        if (ListeningLine().Match(line) is { Success: true } m)
        {
            listening.TrySetResult(m.Groups[1].Value);
        }
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
        Store?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
