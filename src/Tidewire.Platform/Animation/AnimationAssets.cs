/*
 * Loads timelines and clips from JSON, either through an asset store or directly from text.
 * Register ties each file suffix to a loader that reads the text from the store and passes it to
 * Parse, which the public parse methods also use, but without a store. Parse builds the object
 * with the scene value reader and a resolver that limits what a file may refer to, and reports bad
 * JSON and bad fields as scene load errors.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Animation;

/// <summary>
/// Timeline and clip files: "*.timeline.json" holds a <see cref="Timeline"/>, "*.clip.json"
/// an <see cref="AnimationClip"/>, written with the same fields as inline scene data. Files
/// cannot reference scene objects by id; their tracks find targets by path.
/// </summary>
public static class AnimationAssets
{
    public const string TimelineSuffix = ".timeline.json";
    public const string ClipSuffix = ".clip.json";

    /// <summary>
    /// The runtime calls this before other code in the assembly is used, so nothing has to call it
    /// explicitly.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The platform registers its own asset kinds as it loads, before any scene is read.")]
    internal static void Register()
    {
        AssetStore.RegisterGlobalLoader(TimelineSuffix, static (store, path) => Read<Timeline>(store, path));
        AssetStore.RegisterGlobalLoader(ClipSuffix, static (store, path) => Read<AnimationClip>(store, path));
    }

    /// <summary>Reads a timeline from JSON text (<paramref name="source"/> names it in errors).</summary>
    public static Timeline ParseTimeline(string json, string source = "timeline") => Parse<Timeline>(json, source, null);

    /// <summary>
    /// With no store behind it, text that refers to another asset fails with a scene load error.
    /// </summary>
    public static AnimationClip ParseClip(string json, string source = "clip") => Parse<AnimationClip>(json, source, null);

    static T Read<T>(AssetStore store, string path)
        where T : class => Parse<T>(store.ReadText(path), path, store);

    static T Parse<T>(string json, string source, AssetStore? store)
        where T : class
    {
        JsonNode? node;
        try
        {
            node = Data.JsonInput.ParseNode(json, source);
        }
        catch (Data.JsonInputException ex)
        {
            // Malformed text is reported under the source name, with the position and problem
            // found by the JSON reader.
            throw new SceneLoadException(source, ex.Path, ex.Problem, ex);
        }

        try
        {
            return (T)SceneValueReader.Read(node, typeof(T), null, new FileResolver(store))!;
        }
        catch (FieldValueException ex)
        {
            // Field errors have the type name put in front of their location, so the message
            // starts from "Timeline" or "AnimationClip".
            throw new SceneLoadException(source, typeof(T).Name + ex.Where, ex.Message, ex);
        }
    }

    /// <summary>
    /// Its exceptions carry an empty location because it does not know which field asked.
    /// </summary>
    sealed class FileResolver(AssetStore? store) : ISceneResolver
    {
        public object? ResolveRef(JsonObject reference, Type want) =>
            throw new FieldValueException("", "an animation file cannot reference scene objects; give the track a Path");

        public object LoadAsset(string path, Type want)
        {
            if (store is null)
            {
                throw new FieldValueException("", $"asset '{path}' cannot be loaded here");
            }

            var asset = store.Load(path);
            // The suffix decides what the store loads, so the result is checked against the
            // field's type here; a clip named where a timeline is wanted is reported with both
            // type names.
            return want.IsInstanceOfType(asset) ? asset : throw new FieldValueException("", $"asset '{path}' is a {asset.GetType().Name}, the field wants a {want.Name}");
        }
    }
}
