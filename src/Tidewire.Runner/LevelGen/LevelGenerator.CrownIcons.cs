using System.Numerics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    /// <summary>A badge's size, as a share of the view's height.</summary>
    const float CrownIconHeight = 0.075f;

    /// <summary>
    /// The badge of crown <paramref name="i"/> (1..3), left to right in the top right corner: a flat
    /// textured quad pinned to the view, so it keeps its round shape and its place in the corner
    /// at every window shape and through the projection's morphs.
    /// </summary>
    static ObjectNode CrownIcon(int i)
    {
        var icon = Nodes.Object($"CrownIcon{i}", new Vector3(0, 0, 2f), scale: new Vector3(0.15f, 0.15f, 0.15f), id: $"crownicon{i}");
        icon.Add("MeshRenderer").Set("Mesh", "Quad").Set("SharedMaterial", Nodes.Asset(Materials.CrownIcon));
        icon.Add("ViewportAnchor")
            .Set("ViewportPoint", new Vector2(1f, 1f))
            .Set("Offset", new Vector2(-0.06f - ((3 - i) * 0.085f), -0.065f))
            .Set("Height", CrownIconHeight)
            .Set("Depth", 2f);
        return icon;
    }
}
