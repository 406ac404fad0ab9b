using System.Numerics;
using Tidewire.Game.Guide;
using Tidewire.Game.Tests.Level;
using Tidewire.Platform;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Guides;

/// <summary>
/// Guide marks and segments laid on the small level's straight first run (the line heads along +z at
/// 10 units a second from the origin), with the opening effect and both material sets.
/// </summary>
sealed class GuideRig
{
    public GuideRig()
    {
        Level = new LevelRig(songSeconds: 60f);
        Effect = GameObject.CreateDetached("open");
        Effect.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        Effect.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(1f, 0.8f, 0.3f, 1f) };
        Manager = new GameObject("Guide").AddComponent<GuideManager>();
        Manager.xw = new Material { Name = "mark light" };
        Manager.lw = new Material { Name = "segment light" };
        Manager.xb = new Material { Name = "mark dark" };
        Manager.lb = new Material { Name = "segment dark" };
    }

    public LevelRig Level { get; }

    public GameObject Effect { get; }

    public GuideManager Manager { get; }

    /// <summary>A turn mark on the floor at distance <paramref name="z"/> along the first run.</summary>
    public Yindaoxian Mark(float z, float x = 0f)
    {
        var o = Flat("Mark", z, new Vector3(1.5f, 0.2f, 1.5f), Manager.xw!);
        o.Transform.Position = o.Transform.Position with { X = x };
        o.Tag = "ydx";
        var mark = o.AddComponent<Yindaoxian>();
        mark.YindaoxianOpen = Effect;
        return mark;
    }

    /// <summary>A guide segment on the floor from <paramref name="from"/> to <paramref name="to"/> along the first run.</summary>
    public GuideLine Segment(float from, float to)
    {
        var o = Flat("Segment", (from + to) / 2f, new Vector3(0.4f, 0.2f, to - from), Manager.lw!);
        o.Tag = "ydl";
        return o.AddComponent<GuideLine>();
    }

    static GameObject Flat(string name, float z, Vector3 size, Material material)
    {
        var o = LevelRig.Box(name, new Vector3(0f, 0.002f, z), size, trigger: true);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Runs frames until the line has gone past <paramref name="z"/>.</summary>
    public void RunTo(float z)
    {
        Assert.True(Level.Host.RunUntil(() => Level.LinePosition.Z >= z, 600), $"the line never reached z = {z}");
    }

    public static bool Shown(Component c) => c.GetComponent<MeshRenderer>()!.Enabled;
}
