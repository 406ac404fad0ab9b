/*
 * Tests a filled-in StudioSettings value by value and gathers a sentence for each failing test,
 * without stopping at the first. Nothing is thrown or changed: an empty list lets the caller go
 * on, and ServeCommand gives up with the first entry before it creates a store.
 */
using System.Net;

namespace Tidewire.Server;

/// <summary>Settings a server cannot run with, found before anything opens, each named by its setting.</summary>
public static class StudioSettingsCheck
{
    public static IReadOnlyList<string> Problems(StudioSettings settings)
    {
        var problems = new List<string>();
        // Port 0 passes, since it asks the system for a free port.
        if (settings.Port is < 0 or > 65535)
        {
            problems.Add($"Port: {settings.Port} is not a port number from 0 to 65535");
        }

        if (!IPAddress.TryParse(settings.Address, out _))
        {
            problems.Add($"Address: '{settings.Address}' is not an IP address");
        }

        if (settings.Levels.Count == 0)
        {
            problems.Add("Levels: the list of level ids is empty (the game reads levels 0 to 4)");
        }

        foreach (string level in settings.Levels)
        {
            if (string.IsNullOrWhiteSpace(level) || level.Length > 64)
            {
                problems.Add($"Levels: '{level}' is not a level id (1 to 64 characters)");
            }
        }

        // The comparison is ordinal, so "a" and "A" are two ids. For a, b, a there are 2 distinct
        // ids against 3 entries, which adds one problem however many repeats there are.
        if (settings.Levels.Distinct(StringComparer.Ordinal).Count() != settings.Levels.Count)
        {
            problems.Add("Levels: a level id is listed twice");
        }

        foreach (string proxy in settings.TrustedProxies)
        {
            if (!IPAddress.TryParse(proxy, out _))
            {
                problems.Add($"TrustedProxies: '{proxy}' is not an IP address");
            }
        }

        // Both ends are allowed: 256 and 1 << 20, which is 1048576.
        if (settings.MaxReportBytes is < 256 or > 1 << 20)
        {
            problems.Add($"MaxReportBytes: {settings.MaxReportBytes} is not from 256 to 1048576");
        }

        if (settings.Connections.Max is < 8 or > 1_000_000)
        {
            problems.Add($"Connections.Max: {settings.Connections.Max} is not from 8 to 1000000");
        }

        if (settings.Connections.IdleSeconds is < 1 or > 3600)
        {
            problems.Add($"Connections.IdleSeconds: {settings.Connections.IdleSeconds} is not from 1 to 3600");
        }

        // Each limit is paired with its setting name so that one test and one message serve them
        // all. A limit of 0 is refused, so it cannot stand for "no limit".
        foreach (var (name, limit) in new[] { ("ReportsPerMinute", settings.Limits.ReportsPerMinute), ("ReadsPerMinute", settings.Limits.ReadsPerMinute),
            ("LoginsPerMinute", settings.Limits.LoginsPerMinute) })
        {
            if (limit < 1)
            {
                problems.Add($"Limits.{name}: {limit} is not a positive number");
            }
        }

        return problems;
    }
}
