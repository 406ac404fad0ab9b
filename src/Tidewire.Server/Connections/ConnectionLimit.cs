using System.Globalization;

namespace Tidewire.Server.Connections;

/// <summary>How many connections the server holds open at most: the setting, but never so many that the process runs out of files.</summary>
public static class ConnectionLimit
{
    /// <summary>
    /// A quarter of the process's files, and at least 512, stay for everything that is not a client connection:
    /// the runtime's own handles (about 200 at start), the database's pool (up to 100 connections) and files,
    /// the log, the listening socket, and connections still closing.
    /// </summary>
    public static int Effective(int configured, long? fileLimit)
    {
        if (fileLimit is not long files)
        {
            return configured;
        }

        long reserve = Math.Max(512, files / 4);
        long room = Math.Max(8, files - reserve);
        return (int)Math.Min(configured, room);
    }

    /// <summary>The number of files this process may have open (the soft limit), or null where the system does not say.</summary>
    public static long? FileLimit()
    {
        const string limits = "/proc/self/limits";
        if (!File.Exists(limits))
        {
            return null;
        }

        try
        {
            return Parse(File.ReadAllLines(limits));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The soft limit from the "Max open files" line of /proc/self/limits.</summary>
    public static long? Parse(IEnumerable<string> lines)
    {
        foreach (string line in lines)
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                continue;
            }

            string[] words = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words.Length > 0 && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) && soft > 0 ? soft : null;
        }

        return null;
    }
}
