using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// A scene file as data: what the loader parses and the level generator writes.
/// Nothing here is live; <see cref="SceneBuilder"/> turns it into objects.
/// </summary>
public sealed class SceneDocument
{
    public string Name { get; set; } = "";

    /// <summary>World gravity set when the scene becomes active; null keeps the current gravity.</summary>
    public Vector3? Gravity { get; set; }

    /// <summary>Render settings (fog, ambient light ...) passed through to whoever reads them.</summary>
    public JsonObject? Settings { get; set; }

    public List<ObjectNode> Objects { get; set; } = [];
}

/// <summary>One object of a scene or template: placement, components, children, or a template instance.</summary>
public sealed class ObjectNode
{
    /// <summary>Optional id that references in the same file use.</summary>
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>"rect" for a UI object's rect transform, or a transform type name; null for a plain transform.</summary>
    public string? Transform { get; set; }

    /// <summary>Fields of the rect transform, set by name like component fields.</summary>
    public JsonObject? Rect { get; set; }

    public List<ComponentNode>? Components { get; set; }

    public List<ObjectNode>? Children { get; set; }

    /// <summary>Content path of a template to copy here; the node's own values apply on top.</summary>
    public string? Template { get; set; }

    /// <summary>Field changes on the template copy's components.</summary>
    public List<OverrideNode>? Overrides { get; set; }

    /// <summary>Adds a component node and returns it, for building documents in code.</summary>
    public ComponentNode Add(string type, string? id = null)
    {
        var c = new ComponentNode { Type = type, Id = id };
        (Components ??= []).Add(c);
        return c;
    }

    /// <summary>Adds a child node and returns it.</summary>
    public ObjectNode AddChild(ObjectNode child)
    {
        (Children ??= []).Add(child);
        return child;
    }
}

/// <summary>A component of an object node: its type name, an optional id and its field values.</summary>
public sealed class ComponentNode
{
    public string Type { get; set; } = "";

    public string? Id { get; set; }

    public JsonObject? Fields { get; set; }

    /// <summary>Sets a field from a C# value (see <see cref="SceneValue.From"/>); returns this node for chaining.</summary>
    public ComponentNode Set(string field, object? value)
    {
        (Fields ??= [])[field] = SceneValue.From(value);
        return this;
    }
}

/// <summary>A change to one component of a template copy, found by object path and type.</summary>
public sealed class OverrideNode
{
    /// <summary>Path of names below the copy's root ("Body/Glow"); empty for the root itself.</summary>
    public string Path { get; set; } = "";

    /// <summary>Type name of the component to change; "Transform" for the transform.</summary>
    [JsonPropertyName("component")]
    public string Component { get; set; } = "";

    public JsonObject? Fields { get; set; }
}
