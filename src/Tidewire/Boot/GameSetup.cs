using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Boot;

/// <summary>What every way of running the game does first: component types for scene files, content, asset loaders.</summary>
public static class GameSetup
{
    static readonly Lock Gate = new();
    static bool registered;

    /// <summary>Registers the platform's and the game's component types and the asset loaders (once per process).</summary>
    public static void RegisterTypes()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }

            TypeRegistry.Register(typeof(Engine).Assembly);
            TypeRegistry.Register(Game.GameAssembly.Assembly);
            AssetLoaders.Register();
            registered = true;
        }
    }

    /// <summary>A new engine ready to load the game's scenes; <paramref name="contentRoot"/> defaults to content/ beside the program.</summary>
    public static Engine CreateEngine(string? contentRoot = null)
    {
        RegisterTypes();
        var engine = new Engine();
        if (contentRoot is not null)
        {
            engine.Scenes.Assets.ContentRoot = contentRoot;
        }

        return engine;
    }
}
