using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Loading;

/// <summary>
/// Loads a scene behind the loading overlay: makes the overlay from its template,
/// keeps it across the load, starts the asynchronous load with the switch held
/// back, and lets the overlay switch once the scene is ready.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Content path of the overlay's template.</summary>
    public static string TemplatePath { get; set; } = Assets.TemplatePath("LoadingScreen");

    public static LoadingOverlay Load(string sceneName) => Begin(() => SceneManagement.LoadSceneAsync(sceneName));

    public static LoadingOverlay Load(int sceneNumber) => Begin(() => SceneManagement.LoadSceneAsync(sceneNumber));

    /// <summary>Any load behind the overlay (a scene file of the player's, say); <paramref name="start"/> is not called while another load is under way.</summary>
    public static LoadingOverlay Load(Func<SceneLoadOperation> start) => Begin(start);

    /// <summary>The overlay of a load under way, if any.</summary>
    public static LoadingOverlay? Active =>
        SceneObject.FindObjectsOfType<LoadingOverlay>().FirstOrDefault(o => o.IsLoading);

    static LoadingOverlay Begin(Func<SceneLoadOperation> start)
    {
        // A second request while one is under way (a double tap) joins the first.
        if (Active is { } running)
        {
            return running;
        }

        var op = start();
        var overlay = CreateOverlay();
        overlay.Begin(op);
        return overlay;
    }

    static LoadingOverlay CreateOverlay()
    {
        GameObject go;
        if (Assets.TryLoad<GameObject>(TemplatePath) is { } template)
        {
            go = SceneObject.Instantiate(template);
        }
        else
        {
            Log.Warning($"loading overlay template '{TemplatePath}' not found; loading without a picture");
            go = new GameObject("Loading");
        }

        SceneObject.DontDestroyOnLoad(go);
        return go.GetComponentInChildren<LoadingOverlay>(true) ?? go.AddComponent<LoadingOverlay>();
    }
}
