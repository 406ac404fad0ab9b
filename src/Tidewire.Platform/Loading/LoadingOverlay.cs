using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Loading;

/// <summary>
/// A full-screen cover shown while a scene loads. It lives on an object kept
/// across loads, holds the loaded scene back until it has been shown for
/// <see cref="MinimumSeconds"/> and its progress display has filled, lets the
/// switch happen, then removes itself. Progress and timing use real time, so a
/// paused game (time scale 0) still loads.
/// </summary>
public class LoadingOverlay : Behaviour
{
    /// <summary>Real seconds the overlay stays up before the switch, so it never just flickers.</summary>
    public float MinimumSeconds { get; set; } = 0.5f;

    /// <summary>How fast the shown progress may rise, in fractions per real second.</summary>
    public float ProgressSpeed { get; set; } = 3f;

    /// <summary>Seconds the overlay stays up after the switch (for a fade in the template).</summary>
    public float HideDelay { get; set; }

    /// <summary>The shown progress, 0 to 1, every frame: bind a slider or a fill to it in the template.</summary>
    public UiEvent<float> OnProgress { get; set; } = new();

    /// <summary>Called right after the new scene became active.</summary>
    public UiEvent OnSwitched { get; set; } = new();

    float shownFor;

    /// <summary>The shown progress, 0 to 1; it reaches 1 just before the switch.</summary>
    public float DisplayedProgress { get; private set; }

    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>True from the start of the load until the overlay removes itself.</summary>
    public bool IsLoading => Operation is { IsDone: false };

    /// <summary>Takes over a load: holds its switch back until the overlay is ready.</summary>
    public void Begin(SceneLoadOperation operation)
    {
        Operation = operation;
        operation.AllowSceneActivation = false;
        operation.Completed += OnCompleted;
        shownFor = 0;
        DisplayedProgress = 0;
    }

    public override void Update()
    {
        if (Operation is not { IsDone: false } op)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        shownFor += dt;
        float target = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
        DisplayedProgress = Math.Min(target, DisplayedProgress + (ProgressSpeed * dt));
        OnProgress.Invoke(DisplayedProgress);
        if (op.Progress >= 0.9f && DisplayedProgress >= 1f && shownFor >= MinimumSeconds)
        {
            op.AllowSceneActivation = true;
        }
    }

    void OnCompleted(SceneLoadOperation op)
    {
        op.Completed -= OnCompleted;
        if (this.IsDestroyed)
        {
            return;
        }

        if (op.Error is null)
        {
            DisplayedProgress = 1f;
            OnSwitched.Invoke();
        }

        Destroy(GameObject, HideDelay);
    }
}
