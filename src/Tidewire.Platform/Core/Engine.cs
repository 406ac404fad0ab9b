using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;

namespace Tidewire.Platform;

/// <summary>
/// One running game: its objects, clock, input and subsystems, and the frame
/// loop that calls them in a fixed order. Everything runs on one thread; the
/// engine made last on a thread is that thread's current engine. All that is
/// native (screen, sound, pictures, fonts, browser, data folder) comes from the
/// backend it is built with; without one it runs headless.
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic]
    static Engine? current;

    readonly List<GameObject> objects = [];
    readonly List<(Behaviour B, long Token)> behaviours = [];
    readonly List<(Behaviour B, long Token)> pendingBehaviours = [];
    readonly List<Behaviour> startQueue = [];
    readonly List<SceneObject> destroyQueue = [];

    // Reused each frame: what a frame's starts and destroys work through while new ones queue up.
    readonly List<Behaviour> startBatch = [];
    readonly List<SceneObject> destroyBatch = [];
    readonly List<(SceneObject Obj, double Due)> delayedDestroys = [];
    long sequence;
    int removedBehaviours;
    bool clearingScene;

    public Engine(IEngineBackend? backend = null)
    {
        Backend = backend ?? new HeadlessBackend();
        Coroutines = new CoroutineScheduler(this);
        Invokes = new DelayedCalls(this);
        RenderWorld = new RenderWorld(this);
        App = new ApplicationContext(this);
        if (Backend.AudioOutput is { } output)
        {
            Audio.UseOutput(output);
        }

        if (Backend.Display is { } display)
        {
            ScreenSize.ReadFrom(display);
        }

        current = this;
    }

    /// <summary>The engine running on this thread, if any.</summary>
    public static Engine? Current => current;

    /// <summary>The engine running on this thread; game code that needs one fails clearly without it.</summary>
    public static Engine Require() => current ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>Makes this engine the thread's current one (hosts call it before stepping).</summary>
    public void MakeCurrent() => current = this;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineScheduler Coroutines { get; }
    public DelayedCalls Invokes { get; }
    public PhysicsWorld Physics { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public AnimationSystem Animation { get; } = new();
    public AudioSystem Audio { get; } = new();
    public PreferenceStore Prefs { get; set; } = new();
    public SceneManager Scenes { get; } = new();

    /// <summary>Everything native this engine uses, given when it was made.</summary>
    public IEngineBackend Backend { get; }

    /// <summary>The backend's renderer; null headless.</summary>
    public IFrameRenderer? Renderer => Backend.Renderer;

    /// <summary>What the renderer reads: cameras, lights, renderers, fog, quality, screenshots asked for.</summary>
    public RenderWorld RenderWorld { get; }

    /// <summary>This frame's immediate-mode controls.</summary>
    internal GuiState Gui { get; } = new();

    /// <summary>What each phase of the last frame cost; the renderer laps its own phases.</summary>
    public Timing.FrameTimer FrameTimer { get; } = new();

    /// <summary>The player's frame-time display (F3).</summary>
    public UI.FrameTimeOverlay FrameOverlay { get; } = new();

    /// <summary>The enabled canvases and event systems.</summary>
    internal UiRegistry Ui { get; } = new();

    /// <summary>Application services: data folder, settings, device facts, localization, log callbacks.</summary>
    internal ApplicationContext App { get; }

    /// <summary>The size the game sees: the backend's display, or a fixed headless one.</summary>
    internal ScreenState ScreenSize { get; } = new();

    /// <summary>Every log line written while this engine is current.</summary>
    public event Action<LogEntry>? LogReceived;

    /// <summary>Focus changes reported by the host, after behaviours were told.</summary>
    public event Action<bool>? FocusChanged;

    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>All objects in loaded scenes, active or not.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal void RaiseLog(LogEntry e) => LogReceived?.Invoke(e);

    /// <summary>Exceptions this engine logged more than once, counted rather than written each time.</summary>
    internal RepeatedLogLines LogRepeats { get; } = new();

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(double realDelta)
    {
        current = this;

        // The window's size as the frame starts: the game sees one size all frame.
        if (Backend.Display is { } display)
        {
            ScreenSize.ReadFrom(display);
        }

        FrameTimer.Begin();
        var c = Clock;
        c.FrameCount++;

        c.FrameStartRealtime = c.RealtimeSinceStartup;
        c.RealtimeSinceStartup += Math.Max(realDelta, 0);
        Input.BeginFrame(c.FrameStartRealtime);

        float unscaled = (float)Math.Min(Math.Max(realDelta, 0), Clock.MaxFrameDelta);
        float delta = unscaled * c.TimeScale;
        c.UnscaledDeltaTime = unscaled;
        c.DeltaTime = delta;
        c.TimePrecise += delta;
        c.UnscaledTimePrecise += unscaled;
        c.Time = (float)c.TimePrecise;
        c.UnscaledTime = (float)c.UnscaledTimePrecise;
        Audio.Update(unscaled);
        FrameOverlay.ReadInput(Input);
        FrameTimer.Lap(Timing.FramePhase.Input);

        RunFixedSteps(delta);
        FrameTimer.Lap(Timing.FramePhase.FixedSteps);
        RunStarts();
        RunPhase(Phase.Update);
        Coroutines.RunDue();
        Invokes.RunDue();
        Tweens.Update(delta, unscaled);
        Animation.Update(delta, unscaled);
        RunPhase(Phase.LateUpdate);
        FrameTimer.Lap(Timing.FramePhase.Update);

        Renderer?.RenderScene(this);
        RunPhase(Phase.OnGui);
        FrameOverlay.Draw(c.FrameCount);
        Renderer?.Present(this);
        FrameTimer.Lap(Timing.FramePhase.Present);

        Coroutines.RunEndOfFrame();
        RunDestroys();
        Scenes.ProcessPendingSwitch();
        Prefs.SaveIfDirty();
        FrameTimer.Lap(Timing.FramePhase.Update);
        FrameOverlay.Add(realDelta);
        FrameTimer.End(c.FrameCount, realDelta);
        RenderWorld.DynamicResolution.Update(FrameTimer.Last, FrameOverlay.Budget, RenderWorld.QualityLevel);
        FrameOverlay.PictureScale = RenderWorld.DynamicResolution.Scale * RenderWorld.PictureScale;
    }

    void RunFixedSteps(float delta)
    {
        var c = Clock;
        c.fixedAccumulator += delta;
        double step = c.FixedDeltaTime;
        // A tiny tolerance keeps float noise from dropping a step a frame of exactly 0.02 s should make.
        while (c.fixedAccumulator >= step - 1e-9 && step > 0)
        {
            c.fixedAccumulator -= step;
            c.InFixedStep = true;
            c.FixedTime += c.FixedDeltaTime;
            RunPhase(Phase.FixedUpdate);
            Physics.Step(c.FixedDeltaTime);
            c.InFixedStep = false;
        }
    }

    enum Phase
    {
        Update,
        FixedUpdate,
        LateUpdate,
        OnGui,
    }

    void RunPhase(Phase phase)
    {
        MergePending();
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var (b, token) = behaviours[i];
            if (b.registrationToken != token || !b.started)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Update:
                        b.Update();
                        break;
                    case Phase.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    case Phase.LateUpdate:
                        b.LateUpdate();
                        break;
                    case Phase.OnGui:
                        b.OnGUI();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }

        Compact();
    }

    void RunStarts()
    {
        MergePending();
        if (startQueue.Count == 0)
        {
            return;
        }

        var batch = startBatch;
        batch.AddRange(startQueue);
        startQueue.Clear();
        batch.Sort(static (a, b) => a.executionOrder != b.executionOrder ? a.executionOrder.CompareTo(b.executionOrder) : a.sequence.CompareTo(b.sequence));
        foreach (var b in batch)
        {
            if (b.started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.started = true;
            Safe(b, static x => x.Start());
        }

        batch.Clear();
    }

    static void Safe(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, b);
        }
    }

    void MergePending()
    {
        if (pendingBehaviours.Count == 0)
        {
            return;
        }

        int last = behaviours.Count == 0 ? int.MinValue : behaviours[^1].B.executionOrder;
        bool sorted = true;
        foreach (var p in pendingBehaviours)
        {
            sorted &= p.B.executionOrder >= last;
            last = p.B.executionOrder;
        }

        behaviours.AddRange(pendingBehaviours);
        pendingBehaviours.Clear();
        if (!sorted)
        {
            // Within an order, the order of enabling, as when no sort is needed: one late component in a
            // scene must not reshuffle how all the others update.
            behaviours.Sort((a, b) => a.B.executionOrder != b.B.executionOrder
                ? a.B.executionOrder.CompareTo(b.B.executionOrder)
                : a.Token.CompareTo(b.Token));
        }
    }

    void Compact()
    {
        if (removedBehaviours == 0)
        {
            return;
        }

        behaviours.RemoveAll(e => e.B.registrationToken != e.Token);
        removedBehaviours = 0;
    }

    // ---- lifecycle ----

    /// <summary>Brings a detached object (and its children) into the active scene and runs its creation calls.</summary>
    public void Attach(GameObject root)
    {
        if (root.Owner == this)
        {
            return;
        }

        if (root.IsDestroyed)
        {
            throw new InvalidOperationException($"'{root.Name}' was destroyed");
        }

        var all = new List<GameObject>();
        Collect(root, all);
        bool fromLogCallback = Application.InLogCallback;
        foreach (var go in all)
        {
            go.MadeInLogCallback |= fromLogCallback;
            go.Owner = this;
            go.Scene ??= Scenes.ActiveScene;
            objects.Add(go);
        }

        root.RefreshActive();
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        // An object moved under a parent of another engine, or out of one, follows it.
        var parent = go.Transform.Parent?.GameObject;
        if (parent is not null && parent.Owner == this && go.Owner != this)
        {
            Attach(go);
        }

        // Colliders moved under (or out from under) a rigid body now move with that body.
        Physics.OnParentChanged(go);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed)
            {
                continue;
            }

            if (c is Behaviour b)
            {
                if (active)
                {
                    Activate(b);
                }
                else
                {
                    Deactivate(b);
                }
            }
            else
            {
                c.OnActiveChanged(active);
            }
        }
    }

    void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.executionOrder = ExecutionOrderAttribute.Of(b.GetType());
            b.sequence = ++sequence;
            Safe(b, static x => x.Awake());
            if (b.destroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    void Deactivate(Behaviour b)
    {
        if (b.enabledCalled)
        {
            DisableBehaviour(b);
        }

        Coroutines.StopAll(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enabledCalled)
        {
            return;
        }

        b.enabledCalled = true;
        b.registrationToken = ++sequence;
        pendingBehaviours.Add((b, b.registrationToken));
        if (!b.started)
        {
            startQueue.Add(b);
        }

        Safe(b, static x => x.OnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled)
        {
            return;
        }

        b.enabledCalled = false;
        b.registrationToken = 0;
        removedBehaviours++;
        Safe(b, static x => x.OnDisable());
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (c is Behaviour b)
        {
            Activate(b);
        }
        else
        {
            c.OnActiveChanged(true);
        }
    }

    internal void OnComponentRemoving(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            if (b.awoken)
            {
                Safe(b, static x => x.OnDestroy());
            }

            Invokes.Cancel(b, null);
        }
        else if (c.GameObject.ActiveInHierarchy)
        {
            c.OnActiveChanged(false);
        }

        c.OnRemoved();
    }

    internal void OnObjectDestroying(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (!c.destroyed)
            {
                OnComponentRemoving(c);
            }
        }

        if (!clearingScene)
        {
            objects.Remove(go);
        }
    }

    internal void ScheduleDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.TimePrecise + delay));
        }
        else
        {
            destroyQueue.Add(obj);
        }
    }

    void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Clock.TimePrecise;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    destroyQueue.Add(delayedDestroys[i].Obj);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        var batch = destroyBatch;
        batch.AddRange(destroyQueue);
        destroyQueue.Clear();
        foreach (var o in batch)
        {
            SceneObject.DestroyImmediate(o);
        }

        batch.Clear();
    }

    // ---- queries ----

    internal GameObject? FindByName(string name)
    {
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    internal IEnumerable<GameObject> FindByTag(string tag)
    {
        foreach (var go in objects)
        {
            if (go.ActiveInHierarchy && go.Tag == tag)
            {
                yield return go;
            }
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.Components)
            {
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    /// <summary>Destroys every object of the loaded scenes except those kept across loads.</summary>
    internal void DestroySceneObjects()
    {
        // One sweep of the object list at the end, rather than a search per destroyed object.
        clearingScene = true;
        try
        {
            foreach (var go in objects.ToArray())
            {
                if (go.Transform.Parent is null && !go.KeepAcrossLoads && !go.IsDestroyed)
                {
                    go.DestroyNow();
                }
            }
        }
        finally
        {
            clearingScene = false;
            objects.RemoveAll(o => o.IsDestroyed);
        }
    }

    // ---- application ----

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }

        HasFocus = focused;
        CallEnabled(x => x.OnApplicationFocus(focused));
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Asks the host to stop after this frame; behaviours hear OnApplicationQuit and the store is saved.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        CallEnabled(static x => x.OnApplicationQuit());
        Prefs.SaveIfDirty();
    }

    /// <summary>
    /// Calls every enabled behaviour, those enabled since the last phase too (a scene that just
    /// switched in). It works on a copy: quit is often asked from inside a phase.
    /// </summary>
    void CallEnabled(Action<Behaviour> call)
    {
        (Behaviour B, long Token)[] all = [.. behaviours, .. pendingBehaviours];
        foreach (var (b, token) in all)
        {
            if (b.registrationToken == token)
            {
                Safe(b, call);
            }
        }
    }
}
