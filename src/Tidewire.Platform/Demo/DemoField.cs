/*
 * Fills a grid with boxes, row by row, as children of this object. Awake reads the settings once,
 * so they must be set before it runs. It lists the renderers in Boxes, which DemoScene.Load copies
 * after the scene switch.
 */
using System.Numerics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Demo;

/// <summary>Lays out the demo's field of boxes under its object when it wakes: rows of varied heights in three materials.</summary>
public sealed class DemoField : Behaviour
{
    public int Count { get; set; } = 2000;
    public int Columns { get; set; } = 40;
    public float Spacing { get; set; } = 2.2f;
    public Material? First { get; set; }
    public Material? Second { get; set; }
    public Material? Third { get; set; }

    public List<MeshRenderer> Boxes { get; } = [];

    public override void Awake()
    {
        Material?[] materials = [First, Second, Third];
        // At least one column, since a zero would make the remainder and division below throw.
        int columns = Math.Max(1, Columns);
        for (int i = 0; i < Count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            // Heights run from 0.5 to 3.3 in steps of 0.35: column 1, row 0 gives 7, so 2.95.
            float height = 0.5f + (((col * 7) + (row * 13)) % 9 * 0.35f);
            var go = new GameObject($"Box {i}");
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = new Vector3((col - (columns / 2)) * Spacing, height / 2f, 4f + (row * Spacing));
            go.Transform.LocalScale = new Vector3(1f, height, 1f);
            go.Transform.LocalEulerAngles = new Vector3(0, (i * 17) % 90, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials[(col + row) % 3];
            Boxes.Add(r);
        }
    }
}
