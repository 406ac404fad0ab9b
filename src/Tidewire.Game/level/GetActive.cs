using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>Shows or hides an object when the line passes.</summary>
public sealed class GetActive : Behaviour
{
    [Required]
    public GameObject? Gameobject;
    public bool True;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("line"))
        {
            Gameobject!.SetActive(True);
        }
    }
}
