using System.Runtime.InteropServices;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Hosting;

/// <summary>Facts about the machine the game runs on; none of these ever throws.</summary>
public static class DeviceInfo
{
    internal const string InstallIdFile = "device-id";

    static readonly Lazy<string> Model = new(ReadModel);

    /// <summary>The machine's model name (firmware product name, else the OS description).</summary>
    public static string DeviceModel => Model.Value;

    static string ReadModel()
    {
        foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (File.Exists(file))
                {
                    var name = File.ReadAllText(file).Trim('\0', ' ', '\n', '\r', '\t');
                    if (name.Length > 0)
                    {
                        return name;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        return $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}".Trim();
    }

    /// <summary>
    /// A random id made on first use and kept in the persistent data folder, so it
    /// stays the same across runs of this installation without naming the hardware.
    /// </summary>
    internal static string InstallId(ApplicationContext? context)
    {
        string file;
        try
        {
            file = PersistentData.FullPath(InstallIdFile);
        }
        catch (ArgumentException)
        {
            return NewId();
        }

        if (context is null)
        {
            // No engine to remember it for: read (or make) it each time.
            return ReadId(file) ?? NewId();
        }

        lock (context.DeviceIds)
        {
            if (context.DeviceIds.TryGetValue(file, out var known))
            {
                return known;
            }

            var id = ReadId(file);
            if (id is null)
            {
                id = NewId();
                try
                {
                    AtomicFile.WriteAllText(file, id);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"could not store the install id in {file}: {ex.Message}; it will change at the next start");
                }
            }

            context.DeviceIds[file] = id;
            return id;
        }
    }

    static string? ReadId(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            var text = File.ReadAllText(file).Trim();
            return text.Length == 32 && text.All(Uri.IsHexDigit) ? text.ToLowerInvariant() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string NewId() => Guid.NewGuid().ToString("N");
}
