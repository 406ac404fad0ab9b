using Tidewire.Platform.Localization;

namespace Tidewire.Platform.Hosting;

/// <summary>
/// Application services of one engine (data folder, settings, device facts, localization, log
/// callbacks). Each engine has its own, so tests running side by side do not see each other's
/// choices. Values left unset come from the engine's backend or the process's defaults.
/// </summary>
sealed class ApplicationContext
{
    readonly Engine engine;
    LocalizationService? localization;

    internal ApplicationContext(Engine engine) => this.engine = engine;

    /// <summary>The context of the engine running on this thread, if any.</summary>
    internal static ApplicationContext? Current => Engine.Current?.App;

    /// <summary>The context of the engine running on this thread; setting a value needs one.</summary>
    internal static ApplicationContext Require() => Engine.Require().App;

    internal Engine Engine => engine;

    /// <summary>A data folder chosen by the game or a tool, over the backend's.</summary>
    internal string? DataPath;
    internal AppSettings? Settings;
    internal string? Version;
    internal string? DeviceModel;
    internal string? SystemLanguage;
    internal readonly Dictionary<string, string> DeviceIds = new(StringComparer.Ordinal);
    internal readonly List<(LogMessageHandler Handler, Action<LogEntry> Forward)> LogForwarders = [];

    internal string DataFolder => DataPath ?? engine.Backend.DataFolder;

    internal LocalizationService Localization => localization ??= new LocalizationService(() => engine.Prefs);
}
