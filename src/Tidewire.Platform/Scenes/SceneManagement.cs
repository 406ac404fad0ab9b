namespace Tidewire.Platform.Scenes;

/// <summary>Scene loading for game code: the running engine's <see cref="SceneManager"/>.</summary>
public static class SceneManagement
{
    static SceneManager M => Engine.Require().Scenes;

    public static Scene ActiveScene => M.ActiveScene;

    public static Scene GetActiveScene() => M.ActiveScene;

    public static int SceneCount => M.SceneCount;

    public static string GetSceneName(int number) => M.GetSceneName(number);

    /// <summary>Switches at the end of the current frame.</summary>
    public static SceneLoadOperation LoadScene(string name) => M.LoadScene(name);

    public static SceneLoadOperation LoadScene(int number) => M.LoadScene(number);

    public static SceneLoadOperation LoadSceneAsync(string name) => M.LoadSceneAsync(name);

    public static SceneLoadOperation LoadSceneAsync(int number) => M.LoadSceneAsync(number);

    /// <summary>Loads the active scene again as it was opened (by number, or from its file); switches at the end of the current frame.</summary>
    public static SceneLoadOperation ReloadActiveScene() => M.ReloadActiveScene();

    public static SceneLoadOperation ReloadActiveSceneAsync() => M.ReloadActiveSceneAsync();
}
