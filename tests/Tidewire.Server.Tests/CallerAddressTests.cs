using Tidewire.Server.Storage;

namespace Tidewire.Server.Tests;

/// <summary>Whose address the echo answers and the rate limit counts: a forwarded one only from a trusted proxy.</summary>
public sealed class CallerAddressTests
{
    static async Task<string> EchoAsync(List<string> trustedProxies)
    {
        await using var database = TestDatabases.Create(SqlKind.Sqlite);
        var settings = RunningServer.DefaultSettings();
        settings.TrustedProxies = trustedProxies;
        await using var server = await RunningServer.StartAsync(database, settings);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/ip");
        request.Headers.Add("X-Forwarded-For", "203.0.113.9");
        using var response = await server.Client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task A_forwarded_address_is_believed_only_from_a_trusted_proxy()
    {
        Assert.Equal("127.0.0.1", await EchoAsync([]));
        // A filled list is not enough: the peer itself has to be on it.
        Assert.Equal("127.0.0.1", await EchoAsync(["192.0.2.1"]));
        Assert.Equal("203.0.113.9", await EchoAsync(["127.0.0.1"]));
    }
}
