using Microsoft.Extensions.Logging;

namespace Tidewire.Server;

/// <summary>The server's own log lines, one line each. Nothing here ever carries a password, a key or a cookie.</summary>
static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "all {Limit} connections are busy; new connections are closed until one is free")]
    public static partial void AllConnectionsBusy(ILogger logger, int limit);
}
