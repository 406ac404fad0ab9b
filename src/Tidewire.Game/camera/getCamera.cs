using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>Keeps an object at the main camera's position every frame.</summary>
public sealed class getCamera : Behaviour
{
    Vector3 CameraPos;
    GameObject? _camera;
    public GameObject? Object;

    public override void Start() => _camera = GameObject.Find("Main Camera");

    public override void Update()
    {
        CameraPos = _camera!.Transform.Position;
        Object!.Transform.Position = CameraPos;
    }
}
