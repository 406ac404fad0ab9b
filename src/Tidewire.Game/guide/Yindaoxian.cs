using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Guide;

/// <summary>
/// A guide turn mark: the tap that turns the line while it stands on the mark opens it with a
/// short growing, fading effect, once per pass; a revive makes it ready again.
/// </summary>
// Before the line: the line takes the press in its own step, and the mark must see it untaken.
[ExecutionOrder(-10)]
public sealed class Yindaoxian : Behaviour
{
    public MainLine? MainLine;
    public GameObject? YindaoxianOpen;
    GameObject? Temp;
    public Vector3 EndSize = new(0.5f, 0.5f, 0.5f);
    public float NeedTime = 1f;
    public float WaitTime = 0.4f;
    public float AUTOWaitTime = 0.1f;
    public bool Used;

    // Lines standing in the mark. The press is read each frame rather than in the physics step,
    // so a key press is not missed in the frames between two steps at a high frame rate.
    int linesInside;

    /// <summary>The effect copy made last (for what the player sees and for tests).</summary>
    public GameObject? Effect => Temp;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("line"))
        {
            return;
        }

        linesInside++;
        if (MainLine)
        {
            return;
        }

        MainLine = other.GetComponent<MainLine>();
        if (MainLine is not null && MainLine.AUTO)
        {
            Invoke(nameof(GetTurn), AUTOWaitTime);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("line") && linesInside > 0)
        {
            linesInside--;
        }
    }

    public override void Update()
    {
        if (linesInside == 0 || Used || !MainLine)
        {
            return;
        }

        bool pressed = Input.GetMouseButton(0) || Input.GetKeyDown(KeyCode.UpArrow);
        // Only a press the line may turn on: not the one that resumes a pause or answers a panel.
        if (pressed && MainLine!.canuse && !MainLine.keydown && !MainLine.Turn)
        {
            Used = true;
            GetTurn();
        }
    }

    /// <summary>Fires the mark: hides it and opens the effect (in autoplay the line turns here too).</summary>
    public void GetTurn()
    {
        if (MainLine && MainLine!.AUTO)
        {
            MainLine.TurnBlock();
        }

        if (GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.Enabled = false;
        }

        if (!YindaoxianOpen)
        {
            return;
        }

        Temp = Instantiate(YindaoxianOpen!, Transform.Position, Quaternion.Identity);
        Temp.Transform.DoScale(EndSize, NeedTime);
        Invoke(nameof(SetColor), WaitTime);
        Destroy(Temp, NeedTime);
    }

    /// <summary>The effect fades to transparent white over the rest of its life.</summary>
    public void SetColor()
    {
        if (Temp && Temp!.GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.Material.DoColor(new Color(1f, 1f, 1f, 0f), NeedTime - WaitTime);
        }
    }

    /// <summary>Shows the mark again, ready to fire.</summary>
    public void Reset()
    {
        if (GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.Enabled = true;
        }

        Used = false;
    }
}
