using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Game.Level;

/// <summary>The two-wing ending gate; once open, the line no longer gets its input back each frame.</summary>
public sealed class Ending : Behaviour
{
    [Required]
    public MainLine? MainLine;
    public float Rate = 1f;
    public float OpenNeedTime = 1f;
    Transform? Ending_Left;
    Transform? Ending_Right;

    public override void Start()
    {
        Ending_Left = Transform.Find("Ending_Left");
        Ending_Right = Transform.Find("Ending_Right");
    }

    public void open()
    {
        Ending_Left!.DoLocalMoveZ(Rate * -0.1f, OpenNeedTime);
        Ending_Right!.DoLocalMoveZ(Rate * 0.1f, OpenNeedTime);
        MainLine!.Open = true;
    }
}
