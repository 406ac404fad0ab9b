using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

/// <summary>Small builders for the scene nodes a level is made of.</summary>
static class Nodes
{
    public static ObjectNode Object(string name, Vector3? position = null, Vector3? rotation = null, Vector3? scale = null, string? id = null) =>
        new() { Name = name, Id = id, Position = position, Rotation = rotation, Scale = scale };

    /// <summary>A solid box: a cube drawn with a material and a box collider.</summary>
    public static ObjectNode Box(string name, Vector3 center, Vector3 size, string material, float yaw = 0, string? tag = null)
    {
        var o = Object(name, center, yaw == 0 ? null : new Vector3(0, yaw, 0), size);
        o.Tag = tag;
        o.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", SceneValue.Asset(material));
        o.Add("BoxCollider");
        return o;
    }

    /// <summary>An invisible trigger volume.</summary>
    public static ObjectNode Trigger(string name, Vector3 center, Vector3 size, float yaw = 0)
    {
        var o = Object(name, center, yaw == 0 ? null : new Vector3(0, yaw, 0), size);
        o.Add("BoxCollider").Set("IsTrigger", true);
        return o;
    }

    public static JsonObject Ref(string id) => SceneValue.Ref(id);

    public static JsonObject Ref(string id, string component) => SceneValue.Ref(id, component);

    public static JsonObject Asset(string path) => SceneValue.Asset(path);

    public static JsonArray Calls(params JsonObject[] calls) => [.. calls];

    /// <summary>One looping clip that turns an object once about its vertical axis every <paramref name="seconds"/>.</summary>
    public static JsonArray Spin(Vector3 euler, float seconds) =>
    [
        new JsonObject
        {
            ["Name"] = "spin",
            ["Wrap"] = "Loop",
            ["TransformTracks"] = new JsonArray(new JsonObject
            {
                ["Path"] = "",
                ["Property"] = "LocalEulerAngles",
                ["Keys"] = new JsonArray(
                    new JsonObject { ["Time"] = 0, ["Value"] = SceneValue.From(euler) },
                    new JsonObject { ["Time"] = seconds, ["Value"] = SceneValue.From(euler + new Vector3(0, 360, 0)) }),
            }),
        },
    ];
}
