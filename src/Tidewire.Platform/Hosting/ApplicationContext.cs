using System.Runtime.CompilerServices;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Application services of one engine (data folder, settings, device facts, URL
/// opener, localization). Each engine has its own, so tests running side by
/// side do not see each other's choices. A value set while no engine runs on
/// the thread goes to the process-wide context, which engines fall back on for
/// whatever they have not set themselves.
/// </summary>
internal sealed class ApplicationContext
{
    static readonly ConditionalWeakTable<Engine, ApplicationContext> PerEngine = [];

    internal static readonly ApplicationContext Process = new(null);

    readonly Engine? engine;
    LocalizationService? localization;

    ApplicationContext(Engine? engine) => this.engine = engine;

    /// <summary>The context of the engine running on this thread, or the process-wide one.</summary>
    internal static ApplicationContext Current =>
        Engine.Current is { } e ? PerEngine.GetValue(e, static k => new ApplicationContext(k)) : Process;

    internal ApplicationContext? Fallback => engine is null ? null : Process;

    internal string? DataPath;
    internal AppSettings? Settings;
    internal string? Version;
    internal string? DeviceModel;
    internal string? SystemLanguage;
    internal Action<string>? UrlOpener;
    internal readonly Dictionary<string, string> DeviceIds = new(StringComparer.Ordinal);
    internal readonly List<(LogMessageHandler Handler, Action<LogEntry> Forward)> LogForwarders = [];

    internal LocalizationService Localization =>
        localization ??= new LocalizationService(engine is { } e ? () => e.Prefs : () => ProcessPrefs.Value);

    static readonly Lazy<Storage.PreferenceStore> ProcessPrefs = new(Storage.PreferenceStore.InMemory);

    internal T? Resolve<T>(Func<ApplicationContext, T?> pick)
        where T : class => pick(this) ?? (Fallback is { } f ? pick(f) : null);
}
