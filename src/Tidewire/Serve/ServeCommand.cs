/*
 * Runs the studio server in the foreground, or prints a password hash and exits. Run turns options
 * into configuration overrides and then picks one of the two jobs. Serve goes through fixed
 * stages: check the settings, create the store and build the application on it, start listening,
 * report the address, then wait for shutdown and release both. Each stage that fails ends the
 * command with a message of its own, so an operator can tell a bad setting from a database or port
 * problem.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using Tidewire.Runner.Commands;
using Tidewire.Server;
using Tidewire.Server.Security;
using Tidewire.Server.Storage;

namespace Tidewire.Serve;

/// <summary><c>tidewire serve</c>: the studio server on its own, until it is stopped (Ctrl+C or SIGTERM).</summary>
public static class ServeCommand
{
    public const string Usage = """
        usage: tidewire serve [options]
          --db CONNECTION     a PostgreSQL connection string (Host=...;Database=...), or "Data Source=FILE" for SQLite;
                              default: SQLite in the data folder
          --port N            the port to listen on (default: 5080; 0 picks a free one)
          --address IP        the address to listen on (default: 127.0.0.1)
          --data DIR          the data folder of the SQLite file (default: $XDG_DATA_HOME/tidewire-server)
          --hash-password     read a studio-page password (12 characters or more) from standard input,
                              print its hash for the AdminPasswordHash setting, and exit
          --help              this text
        Settings: studio-server.json beside the program, overridden by TIDEWIRE_SERVER_Studio__NAME variables.
        """;

    /// <summary>
    /// Refuses bad arguments before any configuration is loaded; otherwise returns the exit code of
    /// the job it picked.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        if (CommandLine.WantsHelp(args))
        {
            return CommandLine.ShowUsage(Usage);
        }

        // Holds only the options given, keyed as the "Studio" configuration section expects, so
        // everything else keeps its configured value.
        var overrides = new Dictionary<string, string?>(StringComparer.Ordinal);
        bool hashPassword = false;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--db":
                        overrides["Studio:Database"] = CommandLine.Value(args, ref i);
                        break;
                    case "--port":
                        string port = CommandLine.Value(args, ref i);
                        // Only the upper bound needs a test: NumberStyles.None admits no sign, so
                        // "-1" already fails to parse. "0" passes and "70000" is stopped by the
                        // bound.
                        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 65535)
                        {
                            throw new ArgumentException($"--port: '{port}' is not a port number from 0 to 65535");
                        }

                        // Configuration values are text, so the checked string is stored and
                        // turned into a number when StudioSettings is bound.
                        overrides["Studio:Port"] = port;
                        break;
                    case "--address":
                        string address = CommandLine.Value(args, ref i);
                        // StudioSettingsCheck tests the address again later, because it may also
                        // come from the settings file; testing it here lets the message name the
                        // option.
                        if (!System.Net.IPAddress.TryParse(address, out _))
                        {
                            throw new ArgumentException($"--address: '{address}' is not an IP address");
                        }

                        overrides["Studio:Address"] = address;
                        break;
                    case "--data":
                        overrides["Studio:DataFolder"] = Path.GetFullPath(CommandLine.Value(args, ref i));
                        break;
                    case "--hash-password":
                        // Only noted here and acted on after the loop, so a wrong option elsewhere
                        // on the line is still refused.
                        hashPassword = true;
                        break;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (ArgumentException ex)
        {
            return CommandLine.Refuse("serve", ex.Message);
        }

        // Hashing needs no settings, so they are loaded only when the server is to run.
        return hashPassword ? HashPassword() : Serve(StudioConfiguration.Load(overrides));
    }

    /// <summary>
    /// Reads one line from standard input and writes nothing but the hash to standard output, so
    /// the result can be copied or piped into the setting.
    /// </summary>
    static int HashPassword()
    {
        string? password = Console.In.ReadLine();
        // Null means the input ended at once and empty means a blank line; both count as no
        // password.
        if (string.IsNullOrEmpty(password))
        {
            return CommandLine.Fail("serve", "no password on standard input", CommandLine.BadArguments);
        }

        // Unfit gives the reason a password is refused, or null when it may be hashed, so the
        // pattern matches only on a refusal.
        if (PasswordHash.Unfit(password) is { } unfit)
        {
            return CommandLine.Fail("serve", unfit, CommandLine.BadArguments);
        }

        Console.WriteLine(PasswordHash.Create(password));
        return 0;
    }

    /// <summary>
    /// Returns 0 only after an orderly shutdown. It blocks on asynchronous calls because the
    /// command itself is synchronous.
    /// </summary>
    static int Serve(StudioSettings settings)
    {
        // The pattern matches a list with at least one entry and takes the first; an empty list
        // goes on to the store.
        if (StudioSettingsCheck.Problems(settings) is [var first, ..])
        {
            return CommandLine.Fail("serve", $"a setting is not usable: {first}", CommandLine.CouldNotRun);
        }

        SqlStudioStore store;
        WebApplication app;
        try
        {
            store = StoreFactory.Create(settings);
            // Building already uses the store, so database errors can surface here as well as in
            // the line above and share one message.
            app = StudioServer.BuildAsync(settings, store, VersionName()).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            return CommandLine.Fail("serve", $"the database could not be opened: {ex.Message}", CommandLine.CouldNotRun);
        }

        try
        {
            // Start returns once the server is listening, unlike a call that runs until shutdown.
            // A port already in use shows up here as an IOException.
            app.Start();
        }
        catch (IOException ex)
        {
            return CommandLine.Fail("serve", $"could not listen on {settings.Address}:{settings.Port}: {ex.Message}", CommandLine.CouldNotRun);
        }

        // The address is asked of the started application and not read from the settings, because
        // with port 0 the real port is known only after binding. The connection limit likewise
        // comes from the application, since it can be lower than the configured one.
        Console.WriteLine($"tidewire serve: listening on {StudioServer.Address(app)} ({store.Kind}; at most {StudioServer.MaxConnections(app)} connections" +
            $"{(settings.AccessKey.Length == 0 ? "; no access key set, reports are refused" : "")})");
        // Blocks until Ctrl+C or SIGTERM. The application is then released before the store, so no
        // request handler is left using a closed store.
        app.WaitForShutdown();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The game's version name, as its start-up screen reports it: the seed accepts it.</summary>
    static string VersionName()
    {
        // The attribute can be missing or empty, depending on how the assembly was built; the
        // fixed version below then stands in.
        string? informational = typeof(ServeCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return "1.0.0";
        }

        // Cuts off build metadata: "2.3.1+abc" becomes "2.3.1". Without a plus the index is -1 and
        // the text is returned whole, as it is when the plus comes first, so the result is not
        // empty.
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }
}
