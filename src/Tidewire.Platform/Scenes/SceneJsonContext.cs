using System.Text.Json.Serialization;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// The scene, template and scene-list shapes, read and written by generated code: a fresh process
/// reads its first scene without building serializers by reflection, and the ahead-of-time program,
/// which has no reflection-built serializers, reads them at all. The options are <see cref="SceneJson.Options"/>.
/// </summary>
[JsonSerializable(typeof(SceneDocument))]
[JsonSerializable(typeof(ObjectNode))]
[JsonSerializable(typeof(List<SceneListEntry>))]
sealed partial class SceneJsonContext : JsonSerializerContext;
