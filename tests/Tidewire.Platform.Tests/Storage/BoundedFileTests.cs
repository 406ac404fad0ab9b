/*
 * Checks that file reads stay bounded: devices and pipes are refused by kind, and a stream is read
 * up to a byte limit whatever length it claims. xUnit makes a new instance for each test, so each
 * gets its own temporary folder, which Dispose removes. Link and Pipe build the awkward inputs
 * there, and reads that could block go through Within, which turns a hang into a failed assertion.
 * The link and pipe tests need a system that has /dev/zero and the mkfifo command.
 */
using System.Diagnostics;
using Tidewire.Platform.Data;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

/// <summary>Files that never end (a link to /dev/zero, a pipe) and files that say one size and hold another.</summary>
public sealed class BoundedFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-bounded-").FullName;

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not follow it, so the targets of
    /// links made here are left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Link(string name, string target)
    {
        string path = Path.Combine(folder, name);
        File.CreateSymbolicLink(path, target);
        return path;
    }

    string Pipe(string name)
    {
        string path = Path.Combine(folder, name);
        using var make = Process.Start("mkfifo", [path]);
        make.WaitForExit();
        // A failed mkfifo would leave a missing path, and the test would then examine the wrong
        // kind of input.
        Assert.Equal(0, make.ExitCode);
        return path;
    }

    /// <summary>Runs <paramref name="read"/> where a read that never ends cannot hang the test run.</summary>
    static Exception? Within(Action read)
    {
        // Waits on the handle because Task.Wait would throw the read's exception wrapped in an
        // AggregateException. The inner exception is returned instead, or null when the read
        // succeeds. After a timeout the task is not cancelled; the test just stops waiting for it.
        var task = Task.Run(read);
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the read did not end");
        return task.Exception?.InnerException;
    }

    [Fact]
    public void A_link_to_an_endless_device_is_refused_by_every_kind_of_read()
    {
        string zero = Link("scene.json", "/dev/zero");
        Assert.Equal(FileKind.Other, FileKinds.Of(zero));
        var reads = new Action[]
        {
            () => InputFile.ReadText(zero),
            () => BoundedFile.ReadAllBytes(zero, 1 << 20),
            () => BoundedFile.ReadAllText(zero, 1 << 20),
            () => FileDigest.Xxh128Hex(zero),
            () => FileDigest.Md5Hex(zero),
        };
        foreach (var read in reads)
        {
            var ex = Within(read);
            Assert.IsType<IOException>(ex);
            // The exact text proves a refusal by kind, since passing the limit gives a different
            // message. The path named is the link's, not its target's.
            Assert.Equal($"{zero}: is a device, a pipe or a socket, not a file", ex.Message);
        }
    }

    [Fact]
    public void A_pipe_is_refused_before_it_is_opened_so_nothing_waits_for_a_writer()
    {
        string pipe = Pipe("taps.json");
        Assert.Equal(FileKind.Other, FileKinds.Of(pipe));
        // Opening a pipe for reading blocks until a writer appears, and none does here, so a read
        // that opened it would run into the timeout in Within.
        Assert.IsType<IOException>(Within(() => InputFile.ReadText(pipe)));
        Assert.IsType<IOException>(Within(() => FileDigest.Xxh128Hex(pipe)));
    }

    [Fact]
    public void Plain_files_folders_and_missing_paths_are_told_apart()
    {
        string file = Path.Combine(folder, "a.json");
        File.WriteAllText(file, "[1]");
        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        // A link takes the kind of its target.
        Assert.Equal(FileKind.Regular, FileKinds.Of(Link("b.json", file)));
        Assert.Equal(FileKind.Folder, FileKinds.Of(folder));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(folder, "none.json")));
        // The text is three bytes long: a limit of 3 still reads it, a limit of 2 refuses it.
        Assert.Equal("[1]", BoundedFile.ReadAllText(file, 3));
        Assert.Throws<IOException>(() => BoundedFile.ReadAllText(file, 2));
    }

    /// <summary>A stream that says it is empty and never ends, as a device or a growing file does.</summary>
    sealed class Endless : Stream
    {
        public long Served { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// A reader that relied on the length would end in NotSupportedException, which is not the
        /// IOException the test asks for.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position { get => Served; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Serves the full count asked for, so the caller does not see the zero that marks the
            // end of a stream.
            buffer.AsSpan(offset, count).Fill((byte)' ');
            Served += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(3 << 20)]
    public void Reading_stops_at_the_limit_whatever_the_size_said(int limit)
    {
        using var endless = new Endless();
        var ex = Assert.Throws<IOException>(() => BoundedFile.ReadAll(endless, "endless.json", limit));
        // Under the 0.# format the limit 3 << 20 prints as 3 MB, while 1 and 4096 both print as 0
        // MB.
        Assert.Equal($"endless.json: the file is over {limit / (1024.0 * 1024.0):0.#} MB, the most that is read", ex.Message);
        // It read no more than the limit and the one byte that showed the file goes on (reads come in pieces of at most 1 MB).
        Assert.InRange(endless.Served, limit + 1, limit + (1 << 20) + 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    public void A_whole_file_up_to_the_limit_reads_exactly(int length)
    {
        var bytes = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(bytes);
        using var stream = new MemoryStream(bytes);
        // The limit equals the length, so a check that is off by one fails here, also for an empty
        // file with a limit of 0.
        Assert.Equal(bytes, BoundedFile.ReadAll(stream, "f", length));
        string path = Path.Combine(folder, "f.bin");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, length));
    }
}
