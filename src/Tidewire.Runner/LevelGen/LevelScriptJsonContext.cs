using System.Text.Json.Serialization;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// The level script, read and written by generated code, so the ahead-of-time program (which has no
/// reflection-built serializers) can import a song and generate a level. The options are <see cref="LevelScript.Options"/>.
/// </summary>
[JsonSerializable(typeof(LevelScript))]
sealed partial class LevelScriptJsonContext : JsonSerializerContext;
