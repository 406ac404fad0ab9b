using System.Numerics;
using EsayAnimation;
using Tidewire.Game.JumpGame;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>A jump game built in code at 60 fps: a manager without templates, floors and a character as the scene makes them.</summary>
sealed class JumpRig
{
    public JumpRig()
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine, 1.0 / 60.0);
        Manager = new GameObject("Manager").AddComponent<GameManager>();
        Manager.isGameing = true;
        Manager.nestSkyCount = 10;
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public GameManager Manager { get; }

    /// <summary>A floor whose top (the judge, its collider and mover) is at y = 0, <paramref name="width"/> across.</summary>
    public static Floor FloorAt(float x, float z, float width)
    {
        var root = new GameObject("Floor");
        root.Transform.Position = new Vector3(x, -9f, z);
        root.Transform.LocalScale = new Vector3(width, 1f, width);
        var top = new GameObject("Top");
        top.Transform.SetParent(root.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
        var box = top.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -4.5f, 0f);
        box.Size = new Vector3(1f, 9f, 1f);
        top.AddComponent<EasyAnimation_Move>();
        return top.AddComponent<Floor>();
    }

    /// <summary>The character's body: a ball at its feet that cannot tip, and a "Capsule" child with its animation controller.</summary>
    public static Rigidbody Character(Vector3 at)
    {
        var go = new GameObject("Player");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = new GameObject("Capsule");
        capsule.Transform.SetParent(go.Transform, false);
        capsule.AddComponent<Animator>();
        return body;
    }
}
