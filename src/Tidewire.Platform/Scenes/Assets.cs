namespace Tidewire.Platform.Scenes;

/// <summary>Game code's way to the running game's assets; modules register loaders for their file kinds here.</summary>
public static class Assets
{
    /// <summary>The running engine's store.</summary>
    public static AssetStore Current => Engine.Require().Scenes.Assets;

    /// <summary>Registers a loader, for every store, that reads the file at its full path.</summary>
    public static void RegisterLoader(string suffix, Func<string, object> loadFile) =>
        AssetStore.RegisterGlobalLoader(suffix, (store, path) => loadFile(store.FullPath(path)));

    /// <summary>Registers a loader, for every store, that gets the store and the content path.</summary>
    public static void RegisterLoader(string suffix, AssetStore.Loader loader) => AssetStore.RegisterGlobalLoader(suffix, loader);

    public static T Load<T>(string path)
        where T : class => Current.Load<T>(path);

    public static T? TryLoad<T>(string path)
        where T : class => Current.TryLoad<T>(path);

    /// <summary>The template "templates/NAME.template.json", or null when there is none.</summary>
    public static GameObject? LoadTemplate(string name) => Current.TryLoad<GameObject>(TemplatePath(name));

    public static string TemplatePath(string name) => $"templates/{name}.template.json";
}
