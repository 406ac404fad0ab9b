using System.Net;

namespace Tidewire.Platform.Net;

/// <summary>The one HttpClient every web request shares (connections are pooled and reused).</summary>
static class WebClient
{
    /// <summary>Bodies larger than this are refused rather than held in memory.</summary>
    internal const int MaxResponseBytes = 16 * 1024 * 1024;

    internal static readonly HttpClient Shared = Create();

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        return new HttpClient(handler)
        {
            // Each request carries its own time-out.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }
}
