/*
 * Adds one to the line's diamond count when a collider carrying a MainLine enters, then hides the
 * mesh and sets done so later entries count nothing. Start settles from the stored quality whether
 * a pick spawns effects. Reset undoes the pick, and pick_crown calls it at a revive.
 */
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Level;

/// <summary>A diamond on the track: counted once per attempt, with effects on the higher quality levels.</summary>
public sealed class pick_diamond : Behaviour
{
    int QualityLevel;
    [Required]
    public MainLine? MainLine;
    public GameObject? remains;
    public GameObject? PickDiamondEffect;
    bool Effect;
    bool done;

    public override void Start()
    {
        QualityLevel = Store.GetInt(PrefKeys.QualityLevelKey, QualityLevel);
        // Levels 3 and 6 both give effects, 2 and 7 do not; the pick counts either way.
        Effect = QualityLevel >= 3 && QualityLevel <= 6;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (done || other.GetComponent<MainLine>() is null)
        {
            return;
        }

        MainLine!.PickDiamondCount += 1;
        if (Effect)
        {
            if (remains)
            {
                Destroy(Instantiate(remains!, Transform.Position, Transform.Rotation), 10f);
            }

            if (PickDiamondEffect)
            {
                Instantiate(PickDiamondEffect!, Transform.Position, System.Numerics.Quaternion.Identity);
            }
        }

        SetShown(false);
        done = true;
    }

    /// <summary>Puts the diamond back for a revive; the line's count starts again from 0.</summary>
    public void Reset()
    {
        MainLine!.PickDiamondCount = 0;
        done = false;
        SetShown(true);
    }

    void SetShown(bool shown)
    {
        // Switches only the renderer, so the object stays active and can still be entered while
        // hidden; done is what blocks a second count.
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = shown;
        }
    }
}
