using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Hosting;

/// <summary>A log line as the application callbacks see it.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogLevel level);

/// <summary>
/// Application and device information and services for game code. Values that
/// are set (for tests, simulations, hosts) apply to the engine running on this
/// thread; without one the defaults are read and nothing can be set.
/// </summary>
public static class Application
{
    /// <summary>Environment variable that overrides <see cref="SystemLanguage"/> ("French", "ChineseTraditional" or a tag such as "zh-TW").</summary>
    public const string LanguageVariable = "TIDEWIRE_LANGUAGE";

    static readonly Lazy<string> AssemblyVersion = new(ReadVersion);

    static readonly Lazy<AppSettings> FileSettings = new(static () => AppSettings.Load());

    /// <summary>
    /// The settings (appsettings.json beside the executable plus environment overrides), loaded on
    /// first use; setting them (tests, tools) changes them for the running engine only.
    /// </summary>
    public static AppSettings Settings
    {
        get => ApplicationContext.Current?.Settings ?? FileSettings.Value;
        set => ApplicationContext.Require().Settings = value;
    }

    /// <summary>The version name, e.g. "1.0.0": the entry assembly's informational version without build metadata.</summary>
    public static string Version
    {
        get => ApplicationContext.Current?.Version ?? AssemblyVersion.Value;
        set => ApplicationContext.Require().Version = value;
    }

    /// <summary>The machine's model name, as the running engine's backend reports it (firmware product name, else the OS description).</summary>
    public static string DeviceModel
    {
        get => ApplicationContext.Current is { } c ? c.DeviceModel ?? c.Engine.Backend.DeviceModel : DeviceInfo.DeviceModel;
        set => ApplicationContext.Require().DeviceModel = value;
    }

    /// <summary>A random id of this installation, made on first use and kept in the persistent data folder.</summary>
    public static string DeviceUniqueIdentifier => DeviceInfo.InstallId(ApplicationContext.Current);

    /// <summary>The operating system's description string.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// The device language by name (see <see cref="SystemLanguages"/>): a value set here, else the
    /// <see cref="LanguageVariable"/> environment variable, else the locale variables, else the system's UI culture.
    /// </summary>
    public static string SystemLanguage
    {
        get
        {
            if (ApplicationContext.Current?.SystemLanguage is { } set)
            {
                return set;
            }

            var env = Environment.GetEnvironmentVariable(LanguageVariable);
            return string.IsNullOrWhiteSpace(env)
                ? SystemLanguages.FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture)
                : SystemLanguages.FromOverride(env);
        }

        set => ApplicationContext.Require().SystemLanguage = value is null ? null : SystemLanguages.FromOverride(value);
    }

    public static string PersistentDataPath
    {
        get => PersistentData.Path;
        set => PersistentData.Path = value;
    }

    /// <summary>An engine runs on this thread and has not been asked to quit.</summary>
    public static bool IsPlaying => Engine.Current is { QuitRequested: false };

    /// <summary>Asks the running engine to quit after this frame (preferences are saved).</summary>
    public static void Quit() => Engine.Current?.Quit();

    /// <summary>
    /// Opens an http or https address through the running engine's backend (the system browser in
    /// the window; headless it is only logged); anything else is refused with a warning.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }

        if (Engine.Current is not { } engine)
        {
            Log.Info($"open URL {uri.AbsoluteUri} (not opened: no engine runs)");
            return true;
        }

        try
        {
            engine.Backend.OpenUrl(uri);
        }
        catch (Exception ex)
        {
            Log.Error($"could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }

        return true;
    }

    /// <summary>The running engine's focus changes (true when the window gains focus).</summary>
    public static event Action<bool>? FocusChanged
    {
        add => Engine.Require().FocusChanged += value;
        remove => Engine.Require().FocusChanged -= value;
    }

    /// <summary>Every log line written while the running engine is current.</summary>
    public static event LogMessageHandler? LogMessageReceived
    {
        add
        {
            if (value is null)
            {
                return;
            }

            var engine = Engine.Require();
            Action<LogEntry> forward = e => Forward(value, e);
            engine.LogReceived += forward;
            engine.App.LogForwarders.Add((value, forward));
        }

        remove
        {
            if (value is null || Engine.Current is not { } engine)
            {
                return;
            }

            var forwarders = engine.App.LogForwarders;
            int i = forwarders.FindLastIndex(f => f.Handler == value);
            if (i >= 0)
            {
                engine.LogReceived -= forwarders[i].Forward;
                forwarders.RemoveAt(i);
            }
        }
    }

    [ThreadStatic]
    static bool forwarding;

    /// <summary>True while a log callback runs on this thread.</summary>
    internal static bool InLogCallback => forwarding;

    /// <summary>Writes a line that the log callbacks do not see (the console and the engine's own handlers still do).</summary>
    internal static void WithoutCallbacks(Action write)
    {
        bool was = forwarding;
        forwarding = true;
        try
        {
            write();
        }
        finally
        {
            forwarding = was;
        }
    }

    /// <summary>
    /// Calls one log callback. A line the callback itself logs is not sent back into the callbacks
    /// (that would never end), and a callback that fails is reported on the console, not thrown
    /// into the code that wrote the line.
    /// </summary>
    static void Forward(LogMessageHandler handler, LogEntry e)
    {
        if (forwarding)
        {
            return;
        }

        forwarding = true;
        try
        {
            handler(e.Message, e.StackTrace, e.Level);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"exception: a log callback failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            forwarding = false;
        }
    }

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        return VersionName(asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion, asm?.GetName().Version);
    }

    /// <summary>The informational version without build metadata ("1.0.0+3f2a" is "1.0.0"), else major.minor.build.</summary>
    internal static string VersionName(string? informational, System.Version? version)
    {
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return version is null ? "0.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
