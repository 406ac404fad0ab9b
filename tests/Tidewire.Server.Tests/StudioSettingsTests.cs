/*
 * Checks that the shipped settings load with the expected values, that later values override the
 * file, and that StudioSettingsCheck names a bad setting. The first two tests go through
 * StudioConfiguration.Load; the last spoils working defaults in memory, one setting per case.
 */
namespace Tidewire.Server.Tests;

public sealed class StudioSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_serves_the_five_carousel_levels_and_holds_no_password()
    {
        var settings = StudioConfiguration.Load([], AppContext.BaseDirectory);

        Assert.Empty(StudioSettingsCheck.Problems(settings));
        Assert.Equal(["FirstLight", "shelter", "crisis", "city", "handong"], settings.Levels);
        Assert.Equal(24, settings.AccessKey.Length);
        Assert.Equal("", settings.AdminPasswordHash);
        Assert.Equal(("127.0.0.1", 5080), (settings.Address, settings.Port));
        Assert.Equal(["en", "cn", "cntw"], settings.Seed.Notices.Select(n => n.Language));
        Assert.Equal((1000, 10, true), (settings.Connections.Max, settings.Connections.IdleSeconds, settings.AccessLog));
    }

    [Fact]
    public void A_setting_given_later_wins_over_the_file()
    {
        // List entries are overridden by zero-based index: Levels:1 replaces the second level,
        // shelter, and leaves the other four, so the count stays 5.
        var settings = StudioConfiguration.Load([KeyValuePair.Create<string, string?>("Studio:Port", "6001"), KeyValuePair.Create<string, string?>("Studio:Levels:1", "other")],
            AppContext.BaseDirectory);

        Assert.Equal(6001, settings.Port);
        Assert.Equal("other", settings.Levels[1]);
        Assert.Equal(5, settings.Levels.Count);
    }

    /// <summary>
    /// Pairs the start of the expected message with a change that causes it. A new case must break
    /// one rule only, since the test accepts a single problem.
    /// </summary>
    public static TheoryData<string, Action<StudioSettings>> BadSettings() => new()
    {
        { "Port:", s => s.Port = 70000 },
        { "Address:", s => s.Address = "localhost" },
        { "Levels: the list", s => s.Levels = [] },
        { "Levels: ' '", s => s.Levels = ["a", " "] },
        { "Levels: a level id is listed twice", s => s.Levels = ["a", "b", "a"] },
        { "TrustedProxies:", s => s.TrustedProxies = ["proxy.example"] },
        { "MaxReportBytes:", s => s.MaxReportBytes = 0 },
        { "Limits.ReportsPerMinute:", s => s.Limits.ReportsPerMinute = 0 },
        { "Connections.Max:", s => s.Connections.Max = 2 },
        { "Connections.IdleSeconds:", s => s.Connections.IdleSeconds = 0 },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_setting_a_server_cannot_run_with_is_named(string problem, Action<StudioSettings> spoil)
    {
        var settings = RunningServer.DefaultSettings();
        // The defaults must pass first, so that the problem found below can only come from the
        // change.
        Assert.Empty(StudioSettingsCheck.Problems(settings));

        spoil(settings);

        Assert.StartsWith(problem, Assert.Single(StudioSettingsCheck.Problems(settings)), StringComparison.Ordinal);
    }
}
