using System.Runtime.InteropServices;

namespace Tidewire.Platform.Storage;

/// <summary>What a path names once its links are followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A device, a pipe or a socket: reading one may never end, or wait for ever.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a device, a pipe or a socket before it is opened: .NET sees all of them as
/// plain files, and opening a pipe for reading waits until someone writes.
/// </summary>
public static partial class FileKinds
{
    const int AtCurrentFolder = -100;
    const uint WantType = 0x1;
    const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;

    static bool noStatx;

    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }

        int? mode = OperatingSystem.IsLinux() && !noStatx ? ModeOf(path) : null;
        return mode switch
        {
            null => FileKind.Regular, // no way to ask: the reader's own limit still holds
            { } m when (m & TypeMask) == RegularType => FileKind.Regular,
            { } m when (m & TypeMask) == FolderType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    static unsafe int? ModeOf(string path)
    {
        // struct statx is 256 bytes on every Linux; stx_mode is the 16-bit field at byte 28.
        byte* buffer = stackalloc byte[256];
        try
        {
            return Statx(AtCurrentFolder, path, 0, WantType, buffer) == 0 ? *(ushort*)(buffer + 28) : null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            noStatx = true;
            return null;
        }
    }

    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
