/*
 * Creates detached objects from parsed nodes and fills their fields afterwards. Build and
 * BuildTemplate each make a private builder, whose Create walks the node tree depth-first,
 * registers ids and queues field work as closures; SetFields then runs that queue and throws if
 * any problem was noted. While values are read, the builder passes itself along as the
 * ISceneResolver, so ids and asset paths come back to ResolveRef and LoadAsset. All Create calls
 * must be done before SetFields starts, because a field may name an object further down the file.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.Scenes;

/// <summary>A scene built from its file: detached roots in file order, ready to attach.</summary>
public sealed class BuiltScene
{
    /// <summary>
    /// RenderSettings is not passed in: it starts with its defaults, and Build queues the work that
    /// writes the raw settings over them.
    /// </summary>
    internal BuiltScene(string name, string source, List<GameObject> roots, Vector3? gravity, JsonObject? settings)
    {
        Name = name;
        Source = source;
        Roots = roots;
        Gravity = gravity;
        Settings = settings;
    }

    public string Name { get; }

    public string Source { get; }

    public IReadOnlyList<GameObject> Roots { get; }

    public Vector3? Gravity { get; }

    public JsonObject? Settings { get; }

    /// <summary>The render settings the scene starts with: defaults with the file's "settings" on top.</summary>
    public RenderSettingsState RenderSettings { get; } = new();
}

/// <summary>
/// Builds objects from scene data in two passes: first every object and component
/// (detached, fields unset) with its id, then every field, so references may point
/// anywhere in the file. Problems are collected and reported together.
/// </summary>
public sealed class SceneBuilder : ISceneResolver
{
    readonly string source;
    readonly AssetStore assets;
    /// <summary>
    /// Ids match case-sensitively and cover one file only: a template is built by its own builder,
    /// so ids inside it cannot be referenced from the scene that copies it.
    /// </summary>
    readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids whose object or component could not be created. Register keeps an id in at most one of
    /// the two collections.
    /// </summary>
    readonly HashSet<string> brokenIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs in the order queued. For one object that is rect, its components' fields, its
    /// children's work, then overrides, so an override wins over a value set earlier.
    /// </summary>
    readonly List<Action> fieldWork = [];
    readonly List<string> problems = [];

    SceneBuilder(string source, AssetStore assets)
    {
        this.source = source;
        this.assets = assets;
    }

    /// <summary>Builds a scene's objects, detached. Fails with every problem of the file named.</summary>
    public static BuiltScene Build(SceneDocument document, string source, AssetStore assets)
    {
        var b = new SceneBuilder(source, assets);
        var roots = new List<GameObject>(document.Objects.Count);
        foreach (var node in document.Objects)
        {
            // A null root was already reported, so SetFields will throw and the shortened list
            // never reaches a caller.
            if (b.Create(node, null, "") is { } go)
            {
                roots.Add(go);
            }
        }

        var built = new BuiltScene(document.Name, source, roots, document.Gravity, document.Settings);
        if (document.Settings is { } settings)
        {
            // Queued after all objects, so settings problems come last in the report. Keys the
            // file leaves out keep their defaults.
            b.fieldWork.Add(() => b.SetMembers(built.RenderSettings, settings, "settings"));
        }

        b.SetFields();
        return built;
    }

    /// <summary>Builds a template: one detached root that copies are made from.</summary>
    public static GameObject BuildTemplate(ObjectNode node, string source, AssetStore assets)
    {
        var b = new SceneBuilder(source, assets);
        var root = b.Create(node, null, "");
        b.SetFields();
        // Create returns null only after noting a problem, and SetFields has then already thrown,
        // so root is not null here.
        return root!;
    }

    internal static GameObject LoadTemplate(AssetStore store, string path) =>
        BuildTemplate(SceneJson.ParseTemplate(store.ReadText(path), path), path, store);

    void Fail(string at, string problem) => problems.Add(SceneLoadException.Format(source, at, problem));

    void SetFields()
    {
        // Queued work must not queue more work: adding to the list while it is enumerated would
        // throw.
        foreach (var work in fieldWork)
        {
            work();
        }

        // Checked only after all the work has run, so one exception carries the problems of both
        // passes.
        if (problems.Count > 0)
        {
            throw new SceneLoadException(source, problems);
        }
    }

    // ---- pass 1: objects and components ----

    GameObject? Create(ObjectNode node, Transform? parent, string parentPath)
    {
        // The fallback name serves new objects and message paths; it is not written onto a
        // template copy.
        string name = node.Name ?? "GameObject";
        string path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        string at = $"object '{path}'";
        GameObject? go = node.Template is not null ? Instantiate(node, at) : NewObject(node, name, at);
        if (go is null)
        {
            // Marks the id as broken so that references to it stay quiet. The node's components
            // and children are not visited.
            Register(node.Id, null, at);
            return null;
        }

        // From here to Active, only values the node gives are written; for the rest a template
        // copy keeps what the clone came with.
        if (node.Name is not null)
        {
            go.Name = node.Name;
        }

        if (node.Tag is not null)
        {
            go.Tag = node.Tag;
        }

        if (node.Layer is { } layer)
        {
            go.Layer = layer;
        }

        var t = go.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
        }

        // Placement is written after parenting, so the node's local values are the ones that
        // remain.
        if (node.Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (node.Rotation is { } r)
        {
            t.LocalRotation = Euler.ToQuaternion(r);
        }

        if (node.Scale is { } s)
        {
            t.LocalScale = s;
        }

        if (node.Active is { } active)
        {
            go.SetActive(active);
        }

        Register(node.Id, go, at);
        if (node.Rect is { } rect)
        {
            // The keys go to whatever transform the object has; one that its type lacks is
            // reported as an unknown field.
            fieldWork.Add(() => SetMembers(t, rect, $"{at}, rect"));
        }

        // On a template copy these are added to the components the clone already has.
        foreach (var cn in node.Components ?? [])
        {
            AddComponent(go, cn, at);
        }

        foreach (var child in node.Children ?? [])
        {
            // The result can be ignored: the child attached itself to t, or its failure is in
            // problems.
            Create(child, t, path);
        }

        foreach (var o in node.Overrides ?? [])
        {
            // The target is looked up in the second pass, when the components and children listed
            // on this node are already in place.
            fieldWork.Add(() => Override(go, o, at));
        }

        return go;
    }

    /// <summary>
    /// Returns null only after reporting why. Misplaced overrides are reported too, but do not stop
    /// the object from being made.
    /// </summary>
    GameObject? NewObject(ObjectNode node, string name, string at)
    {
        if (node.Overrides is not null)
        {
            Fail(at, "\"overrides\" apply to template copies; this object has no \"template\"");
        }

        if (node.Transform is null)
        {
            return GameObject.CreateDetached(name);
        }

        string typeName = node.Transform == "rect" ? "RectTransform" : node.Transform;
        if (!TypeRegistry.TryResolve(typeName, out var type, out var problem))
        {
            Fail(at, $"transform: {problem}");
            return null;
        }

        // The type is checked here for a public parameterless constructor, so a wrong name becomes
        // a problem in the report and not an exception during creation.
        if (!typeof(Transform).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Fail(at, $"transform: {type.Name} is not a transform type");
            return null;
        }

        return GameObject.CreateDetached(name, type);
    }

    /// <summary>
    /// Copies the node's template, or reports the problem and returns null. A stray "transform" is
    /// reported without stopping, so template problems show up in the same run.
    /// </summary>
    GameObject? Instantiate(ObjectNode node, string at)
    {
        if (node.Transform is not null)
        {
            Fail(at, "a template copy keeps the template's transform; remove \"transform\"");
        }

        GameObject template;
        try
        {
            template = assets.Load<GameObject>(node.Template!);
        }
        catch (SceneLoadException ex)
        {
            Fail(at, $"template '{node.Template}' has problems: {ex.Message}");
            return null;
        }
        catch (Exception ex)
        {
            // Any other loading failure becomes this object's problem, and the rest of the file is
            // still checked.
            Fail(at, $"template '{node.Template}': {ex.Message}");
            return null;
        }

        // The node's values and overrides change this clone, not the object the store returned.
        return Cloner.Clone(template);
    }

    /// <summary>
    /// Creates and attaches the component now but leaves its fields for the second pass. Each
    /// failing path registers the id as broken before it returns.
    /// </summary>
    void AddComponent(GameObject go, ComponentNode cn, string objectAt)
    {
        string at = $"{objectAt}, component {cn.Type}";
        if (!TypeRegistry.TryResolve(cn.Type, out var type, out var problem))
        {
            Fail(objectAt, problem);
            Register(cn.Id, null, at);
            return;
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            Fail(objectAt, "the transform is set by \"position\", \"rotation\", \"scale\", \"transform\" and \"rect\", not listed as a component");
            Register(cn.Id, null, at);
            return;
        }

        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            // A constructor that throws arrives wrapped in a TargetInvocationException, so the
            // inner message is the useful one.
            Fail(at, $"cannot be created: {(ex.InnerException ?? ex).Message}");
            Register(cn.Id, null, at);
            return;
        }

        go.AddComponent(c);
        Register(cn.Id, c, at);
        if (cn.Fields is { } fields)
        {
            fieldWork.Add(() => SetMembers(c, fields, at));
        }
    }

    /// <summary>
    /// A null obj means creation failed and was reported. When an id occurs twice the first holder
    /// keeps it, and the second is reported and not stored.
    /// </summary>
    void Register(string? id, SceneObject? obj, string at)
    {
        if (id is null)
        {
            return;
        }

        if (ids.ContainsKey(id) || brokenIds.Contains(id))
        {
            Fail(at, $"id '{id}' is used twice in this file");
            return;
        }

        if (obj is null)
        {
            // Already reported; references to it are not reported again.
            brokenIds.Add(id);
        }
        else
        {
            ids[id] = obj;
        }
    }

    // ---- pass 2: fields ----

    void SetMembers(object target, JsonObject fields, string at)
    {
        // Names are looked up on the target's runtime type. A bad field is reported and the loop
        // goes on, so one run shows the trouble in all of them.
        var members = MemberLookup.SceneMembers(target.GetType());
        foreach (var (name, value) in fields)
        {
            if (!members.TryGetValue(name, out var m))
            {
                var near = MemberLookup.SceneMemberNear(target.GetType(), name);
                Fail($"{at}, field '{name}'", near is null ? "unknown field" : $"unknown field (did you mean '{near}'?)");
                continue;
            }

            // Failures are tied to the field being set. A BrokenReferenceException is dropped
            // because its cause is already in problems, which makes the load fail anyway.
            try
            {
                m.Set(target, SceneValueReader.Read(value, m.Type, SceneValueReader.CurrentValue(m, target), this));
            }
            catch (FieldValueException ex)
            {
                // Where extends the field name to the place inside the value: "[2]" on field
                // points would read 'points[2]'.
                Fail($"{at}, field '{name}{ex.Where}'", ex.Message);
            }
            catch (BrokenReferenceException)
            {
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // The member's own code threw through reflection; the wrapper's message would not
                // say why.
                Fail($"{at}, field '{name}'", ex.InnerException.Message);
            }
            catch (ArgumentException ex)
            {
                Fail($"{at}, field '{name}'", ex.Message);
            }
        }
    }

    /// <summary>
    /// Changes fields of a component that already exists and never adds one. The path, type and
    /// component are checked even when no fields are given.
    /// </summary>
    void Override(GameObject root, OverrideNode o, string at)
    {
        var target = o.Path.Length == 0 ? root.Transform : root.Transform.Find(o.Path);
        // Extends the quoted path by dropping its closing quote: "object 'Ship'" with path
        // "Body/Glow" gives "object 'Ship/Body/Glow'". It relies on at ending in that quote.
        string oat = o.Path.Length == 0 ? at : $"{at[..^1]}/{o.Path}'";
        if (target is null)
        {
            Fail(at, $"override: the template has no object '{o.Path}'");
            return;
        }

        if (!TypeRegistry.TryResolve(o.Component, out var type, out var problem))
        {
            Fail(oat, $"override: {problem}");
            return;
        }

        var c = target.GameObject.GetComponent(type);
        if (c is null)
        {
            Fail(oat, $"override: no {type.Name} on this object");
            return;
        }

        if (o.Fields is { } fields)
        {
            SetMembers(c, fields, $"{oat}, component {o.Component}");
        }
    }

    /// <summary>
    /// Finds the object for an id, narrows it by "component" if given, then fits it to the field's
    /// type. Failures are thrown, for SetMembers to report with the field's name.
    /// </summary>
    object? ISceneResolver.ResolveRef(JsonObject reference, Type want)
    {
        foreach (var (key, _) in reference)
        {
            if (key is not ("ref" or "component"))
            {
                throw new FieldValueException("", $"a reference has no '{key}' (it has ref and component)");
            }
        }

        // A missing or null "ref" is not a JsonValue, so it ends here as well.
        if (reference["ref"] is not JsonValue idNode || idNode.GetValueKind() != JsonValueKind.String)
        {
            throw new FieldValueException("", "\"ref\" must be an id string");
        }

        string id = idNode.GetValue<string>();
        if (!ids.TryGetValue(id, out var obj))
        {
            // Must be tested before the unknown-id error, or one failed object would add a message
            // for every field that refers to it.
            if (brokenIds.Contains(id))
            {
                throw new BrokenReferenceException();
            }

            throw new FieldValueException("", $"no object or component has id '{id}' in this file");
        }

        if (reference["component"] is { } compNode)
        {
            if (compNode.GetValueKind() != JsonValueKind.String)
            {
                throw new FieldValueException("", "\"component\" must be a type name");
            }

            if (!TypeRegistry.TryResolve(compNode.GetValue<string>(), out var ct, out var problem))
            {
                throw new FieldValueException("", problem);
            }

            // The cast holds because Register is only given GameObjects and Components.
            var owner = obj as GameObject ?? ((Component)obj).GameObject;
            obj = owner.GetComponent(ct) ?? throw new FieldValueException("", $"'{id}' has no {ct.Name}");
        }

        // An exact fit comes first, so a reference to one particular component yields that one and
        // not another of its type on the same object.
        if (want.IsInstanceOfType(obj))
        {
            return obj;
        }

        if (want == typeof(GameObject) && obj is Component comp)
        {
            return comp.GameObject;
        }

        // A field wanting a component accepts any id on the same object: the id of a GameObject,
        // or of a neighbouring component, leads to the wanted type there.
        if (typeof(Component).IsAssignableFrom(want))
        {
            var owner = obj as GameObject ?? ((Component)obj).GameObject;
            return owner.GetComponent(want) ?? throw new FieldValueException("", $"'{id}' has no {want.Name}");
        }

        throw new FieldValueException("", $"a reference cannot go into a {want.Name} field");
    }

    object ISceneResolver.LoadAsset(string path, Type want)
    {
        object asset;
        try
        {
            // Loaded without a type, so that a mismatch can be reported below with both type
            // names.
            asset = assets.Load(path);
        }
        catch (SceneLoadException ex)
        {
            throw new FieldValueException("", $"asset '{path}' has problems: {ex.Message}");
        }
        catch (FileNotFoundException)
        {
            throw new FieldValueException("", $"asset '{path}' not found in {assets.ContentRoot}");
        }
        catch (Exception ex) when (ex is not FieldValueException)
        {
            // Loaders come from other modules; whatever they throw is this asset's problem, named here.
            throw new FieldValueException("", $"asset '{path}': {ex.Message}");
        }

        // A .png path in an AudioClip field, for example, is reported as being a Texture2D.
        return want.IsInstanceOfType(asset) ? asset : throw new FieldValueException("", $"asset '{path}' is a {asset.GetType().Name}, the field wants a {want.Name}");
    }

    /// <summary>A reference to something whose own creation already failed and was reported.</summary>
    sealed class BrokenReferenceException : Exception;

    public override string ToString() => source;
}
