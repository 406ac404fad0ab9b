/*
 * Registers one loader per sound suffix when the module loads; each turns the store's path into a
 * full path and hands it to AudioLoader.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Audio;

/// <summary>Sound files as assets: scenes reference "*.wav", "*.ogg" and "*.song.json" files and get clips.</summary>
public static class AudioAssets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The platform registers its own asset kinds as it loads, before any scene is read.")]
    internal static void Register()
    {
        // AudioLoader checks the suffix again, so one registered here without a branch there
        // throws AudioFormatException.
        AssetStore.RegisterGlobalLoader(".wav", static (store, path) => AudioLoader.Load(store.FullPath(path)));
        AssetStore.RegisterGlobalLoader(".ogg", static (store, path) => AudioLoader.Load(store.FullPath(path)));
        AssetStore.RegisterGlobalLoader(".song.json", static (store, path) => AudioLoader.Load(store.FullPath(path)));
    }
}
