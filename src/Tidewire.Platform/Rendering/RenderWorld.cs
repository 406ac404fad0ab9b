namespace Tidewire.Platform.Rendering;

/// <summary>
/// Everything an engine's renderer reads: the live cameras, lights, mesh
/// renderers and post stacks, the fog and sky settings, the quality level and
/// the screenshots asked for. Each engine has one (<see cref="Engine.RenderWorld"/>).
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<MeshRenderer> renderers = [];
    readonly Engine engine;
    long order;

    internal RenderWorld(Engine engine) => this.engine = engine;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Renderers of active objects (enabled or not).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public RenderSettingsState Settings { get; } = new();

    /// <summary>Draws the 3D picture smaller when drawing would miss the frame budget (off unless a host turns it on).</summary>
    public DynamicResolution DynamicResolution { get; } = new();

    /// <summary>
    /// The player's own scale of the 3D picture, on top of the quality level's and the dynamic one
    /// (0.5: half resolution, stretched over the window); the interface is always drawn at full size.
    /// </summary>
    public float PictureScale
    {
        get => pictureScale;
        set => pictureScale = float.IsFinite(value) ? Math.Clamp(value, MinPictureScale, 1f) : 1f;
    }

    /// <summary>Below this a picture is too coarse to play by.</summary>
    public const float MinPictureScale = 0.25f;

    float pictureScale = 1f;

    int qualityLevel = QualityTable.DefaultLevel;

    /// <summary>
    /// The quality level drawn with. Setting it applies the level's row at once (render scale and
    /// anti-aliasing from the next frame, the engine's particle density now) without storing it
    /// (a command-line choice); <see cref="QualitySettings.SetQualityLevel"/> stores it too.
    /// </summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            qualityLevel = Math.Clamp(value, 0, QualityTable.Levels.Count - 1);
            engine.Animation.ParticleDensity = QualityTable.Levels[qualityLevel].ParticleDensity;
        }
    }

    /// <summary>Screenshots asked for and not yet written; the renderer takes them.</summary>
    public Queue<ScreenshotRequest> Screenshots { get; } = new();

    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>(cameras.Count);
        CamerasInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live cameras, lowest depth first; a renderer keeps one list for every frame.</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var c in cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                into.Add(c);
            }
        }

        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.order.CompareTo(b.order));
    }

    internal void Add(RenderComponent c)
    {
        c.order = ++order;
        switch (c)
        {
            case Camera cam:
                Insert(cameras, cam);
                break;
            case Light light:
                Insert(lights, light);
                break;
            case MeshRenderer r:
                Insert(renderers, r);
                break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        switch (c)
        {
            case Camera cam:
                SwapRemove(cameras, cam);
                break;
            case Light light:
                SwapRemove(lights, light);
                break;
            case MeshRenderer r:
                SwapRemove(renderers, r);
                break;
        }
    }

    static void Insert<T>(List<T> list, T item)
        where T : RenderComponent
    {
        item.slot = list.Count;
        list.Add(item);
    }

    // Removal is O(1) so that destroying thousands of pieces stays cheap; order is not kept.
    static void SwapRemove<T>(List<T> list, T item)
        where T : RenderComponent
    {
        int i = item.slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            return;
        }

        int last = list.Count - 1;
        list[i] = list[last];
        list[i].slot = i;
        list.RemoveAt(last);
        item.slot = -1;
    }
}
