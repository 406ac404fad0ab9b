using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// The file kinds the platform itself defines, known to every asset store from the start:
/// each host would otherwise have to repeat them, and a host that forgot one would fail
/// only when a scene first referenced such a file.
/// </summary>
static class PlatformAssetKinds
{
    public static Dictionary<string, AssetStore.Loader> Loaders() => new(StringComparer.OrdinalIgnoreCase)
    {
        [".template.json"] = static (store, path) => SceneBuilder.LoadTemplate(store, path),
        [".json"] = static (store, path) => new TextAsset(path, store.ReadText(path)),
        [".material.json"] = static (store, path) => MaterialFile.Load(store.FullPath(path)),
        [".png"] = static (store, path) => Texture2D.FromFile(store.FullPath(path)),
        [".sprite.json"] = SpriteFile.Load,
        [".wav"] = static (store, path) => AudioClip.Load(store.FullPath(path)),
        [".ogg"] = static (store, path) => AudioClip.Load(store.FullPath(path)),
        [".song.json"] = static (store, path) => SongLoader.Load(store.FullPath(path)),
    };
}
