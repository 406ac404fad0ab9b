using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// A scene load under way. The file is read and parsed in the background, the
/// objects are built on the main thread at a frame's end, and the scene switches
/// at that frame boundary once <see cref="AllowSceneActivation"/> is true. Timed
/// step sequences can yield it to wait for the switch.
/// </summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string sceneName, int buildIndex, string source)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Source = source;
    }

    public string SceneName { get; }

    /// <summary>The scene's number in the scene list, -1 for a scene loaded from a file outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>The file being loaded, for messages.</summary>
    public string Source { get; }

    /// <summary>The full path of a scene loaded from a file outside the scene list; null otherwise.</summary>
    internal string? File { get; init; }

    /// <summary>0 when queued, 0.5 once parsed, 0.9 once built (and held while activation is not allowed), 1 once switched.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active, or once the load failed (see <see cref="Error"/>).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>False holds the built scene back (Progress stays at 0.9) until set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the load failed; null while it goes on or after it succeeded.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>The scene once active.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called once, on the main thread, when the load switched or failed.</summary>
    public event Action<SceneLoadOperation>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal Task<SceneDocument>? Parsing { get; set; }

    internal Func<SceneDocument>? ParseInline { get; set; }

    internal SceneDocument? Document { get; set; }

    /// <summary>Songs made ready while the file was read, by content path; the store takes them before the build.</summary>
    internal List<(string Path, Audio.AudioClip Clip)>? Prefetched { get; set; }

    internal BuiltScene? Built { get; set; }

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override string ToString() => $"{SceneName} ({Progress:P0}{(IsDone ? ", done" : "")})";
}
