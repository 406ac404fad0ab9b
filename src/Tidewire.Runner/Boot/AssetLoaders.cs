using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Runner.Boot;

/// <summary>Teaches the asset store the file kinds the game ships beyond scenes, templates and text.</summary>
internal static class AssetLoaders
{
    public static void Register()
    {
        Assets.RegisterLoader(".material.json", path => MaterialFile.Load(path));
        Assets.RegisterLoader(".png", path => Texture2D.FromFile(path));
        Assets.RegisterLoader(".sprite.json", SpriteFile.Load);
        Assets.RegisterLoader(".wav", path => AudioClip.Load(path));
        Assets.RegisterLoader(".ogg", path => AudioClip.Load(path));
        Assets.RegisterLoader(".song.json", path => SongLoader.Load(path));
    }
}
