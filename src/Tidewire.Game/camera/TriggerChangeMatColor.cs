using Tidewire.Platform;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>
/// Holds a shared material-colour target: the trigger that started last is the holder, and every
/// such trigger the line passes writes its colour there. Nothing moves the material toward the
/// target yet; the game only records it.
/// </summary>
public sealed class TriggerChangeMatColor : Behaviour
{
    /// <summary>The holder of the target: the one that started last.</summary>
    // One per engine: an engine runs on one thread, and tests run several engines side by side.
    [ThreadStatic]
    public static TriggerChangeMatColor? instance;

    public Color matcolor;
    public Color targetMatColor;
    public Material? mat;
    public float lerpSpeed;

    public override void Start()
    {
        targetMatColor = mat!.Color;
        instance = this;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            instance!.targetMatColor = matcolor;
        }
    }

    public void SetMatColor(Color matcolor, float lerpSpeed)
    {
        targetMatColor = matcolor;
        this.lerpSpeed = lerpSpeed;
    }
}
