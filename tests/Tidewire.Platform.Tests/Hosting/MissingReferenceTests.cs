/*
 * Checks what the log says when a component's Update throws, above all when a reference was left
 * unset in the scene. Small probe components fail on purpose while a headless host runs frames,
 * and the engine's LogReceived event collects the entries to compare. Other tests ask
 * MissingReference directly for its wording without the method's code, count how repeated
 * exceptions are condensed, and load a scene file to see the warning given before anything fails.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tests.Scenes;

namespace Tidewire.Platform.Tests.Hosting;

/// <summary>A target a needy component reaches through another one.</summary>
public sealed class RopeEnd : Behaviour
{
    /// <summary>
    /// Left null by every test here, so going through the rope fails at this field and not at the
    /// rope itself.
    /// </summary>
    public GameObject? Anchor;
}

/// <summary>Uses its references every frame without checking them, as components that trust their scene do.</summary>
public sealed class NeedyProbe : Behaviour
{
    /// <summary>
    /// The attribute has two effects tested below: loading a scene warns when the field is unset,
    /// and the message made without code names it alone.
    /// </summary>
    [Required]
    public GameObject? Target;

    /// <summary>
    /// Not marked as required, so leaving it unset brings no warning at load.
    /// </summary>
    public RopeEnd? Rope;

    /// <summary>
    /// Chooses which of the two dereferences in Update fails.
    /// </summary>
    public bool ThroughRope;

    // A private cache read with ?. must not be taken for the field the scene forgot.
    Transform? cached;

    public override void Update()
    {
        // Stays null for good, since it is only ever assigned from itself; ?. skips the access, so
        // these lines never throw.
        cached = cached?.Parent;
        _ = cached?.Position;
        if (ThroughRope)
        {
            Rope!.Anchor!.SetActive(true);
        }
        else
        {
            Target!.SetActive(true);
        }
    }
}

/// <summary>Throws from one place with the same message, every frame.</summary>
public sealed class AlwaysThrows : Behaviour
{
    public override void Update() => throw new InvalidOperationException("the same trouble");
}

public sealed class MissingReferenceTests
{
    /// <summary>
    /// Registers this assembly's components before any test runs, so that a scene file can name
    /// NeedyProbe as a type.
    /// </summary>
    static MissingReferenceTests() => TypeRegistry.Register(typeof(MissingReferenceTests).Assembly);

    /// <summary>
    /// Subscribes before the host exists, so no entry is missed. Tests create their objects after
    /// this call: they name no engine, yet the host's frames update them.
    /// </summary>
    static (Engine Engine, HeadlessHost Host, List<LogEntry> Logs) Run()
    {
        var engine = new Engine();
        var logs = new List<LogEntry>();
        engine.LogReceived += logs.Add;
        return (engine, new HeadlessHost(engine), logs);
    }

    [Theory]
    [InlineData(false, "NullReferenceException: NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy')")]
    [InlineData(true, "NullReferenceException: RopeEnd.Anchor of 'rope' (reached through NeedyProbe.Rope) is not set (in NeedyProbe.Update on 'needy')")]
    public void A_null_reference_names_the_unset_field_the_component_used(bool throughRope, string expected)
    {
        var (_, host, logs) = Run();
        var probe = new GameObject("needy").AddComponent<NeedyProbe>();
        probe.ThroughRope = throughRope;
        // Set in both rows, so only Anchor is missing on the rope's path. Target is null in both
        // rows too, and the second must not blame it.
        probe.Rope = new GameObject("rope").AddComponent<RopeEnd>();
        host.RunFrames(1);
        // The exception does not escape RunFrames; it arrives as a single log entry.
        var e = Assert.Single(logs);
        Assert.Equal(LogLevel.Exception, e.Level);
        Assert.Equal(expected, e.Message);
        Assert.NotEmpty(e.StackTrace);
    }

    /// <summary>Optional references of its own besides the one its update needs.</summary>
    public sealed class LooseProbe : Behaviour
    {
        public GameObject? Near;
        public RopeEnd? Far;
        /// <summary>
        /// Null as well, but the expected messages leave it out: only the object and component
        /// references are listed.
        /// </summary>
        public string? Label;
        public int Count;

        public override void Update() => Near!.SetActive(true);
    }

    [Theory]
    [InlineData(false, true, "NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy')")]
    [InlineData(true, true, "one of LooseProbe.Far, LooseProbe.Near is not set (in LooseProbe.Update on 'loose')")]
    [InlineData(true, false, "LooseProbe.Near is not set (in LooseProbe.Update on 'loose')")]
    public void Without_the_methods_code_the_unset_references_the_scene_gives_are_named(bool loose, bool farUnset, string expected)
    {
        // Only the engine is needed here, because Update is called by hand and no frame is run.
        _ = Run();
        Behaviour probe;
        if (loose)
        {
            var l = new GameObject("loose").AddComponent<LooseProbe>();
            l.Far = farUnset ? null : new GameObject("far").AddComponent<RopeEnd>();
            probe = l;
        }
        else
        {
            // A required reference is named alone, though the optional rope is unset too.
            probe = new GameObject("needy").AddComponent<NeedyProbe>();
        }

        // Called directly, so the exception reaches the test instead of the log. Without code the
        // failing access is unknown: with Far and Near both unset the message can only say "one
        // of", and with Far set Near is the only candidate.
        var ex = Assert.Throws<NullReferenceException>(probe.Update);
        Assert.Equal(expected, MissingReference.WithoutCode(ex, probe));
    }

    [Fact]
    public void An_exception_repeated_every_frame_is_written_once_then_summed_up_with_its_count()
    {
        var (_, host, logs) = Run();
        new GameObject("thrower").AddComponent<AlwaysThrows>();
        new GameObject("needy").AddComponent<NeedyProbe>();
        host.RunFrames(2500);
        // Summaries come at every 1,000 repeats, so the last 500 of the 2,500 frames would go
        // unreported without this flush.
        Log.FlushRepeats();

        Assert.Equal(
            [
                "InvalidOperationException: the same trouble",
                "NullReferenceException: NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy')",
                "InvalidOperationException: the same trouble [logged 1,000 times so far; only the first is written in full]",
                "NullReferenceException: NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy') [logged 1,000 times so far; only the first is written in full]",
                "InvalidOperationException: the same trouble [logged 2,000 times so far; only the first is written in full]",
                "NullReferenceException: NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy') [logged 2,000 times so far; only the first is written in full]",
                "InvalidOperationException: the same trouble [logged 2,500 times in all; only the first is written in full]",
                "NullReferenceException: NeedyProbe.Target is not set (in NeedyProbe.Update on 'needy') [logged 2,500 times in all; only the first is written in full]",
            ],
            logs.Select(l => l.Message));
        Assert.All(logs, l => Assert.Equal(LogLevel.Exception, l.Level));
    }

    [Fact]
    public void The_same_exception_on_two_objects_is_two_lines()
    {
        var (_, host, logs) = Run();
        new GameObject("a").AddComponent<AlwaysThrows>();
        new GameObject("b").AddComponent<AlwaysThrows>();
        host.RunFrames(3);
        // The message and the throwing method are the same, so the object must be part of what
        // identifies a repeat. Three frames still give one line each, as the later ones are only
        // counted.
        Assert.Equal(["a (AlwaysThrows)", "b (AlwaysThrows)"], logs.Select(l => l.Context));
    }

    [Fact]
    public void Loading_a_scene_warns_of_each_required_reference_it_leaves_unset()
    {
        using var content = new ContentFolder();
        // Loose leaves Target out, while Tied points it at its own object by id and must bring no
        // warning.
        content.Write("s.scene.json", """
            { "name": "s", "objects": [
              { "name": "Holder", "children": [ { "name": "Loose", "components": [ { "type": "NeedyProbe" } ] } ] },
              { "name": "Tied", "id": "tied", "components": [ { "type": "NeedyProbe", "fields": { "Target": { "ref": "tied" } } } ] } ] }
            """);
        var (engine, host, logs) = Run();
        engine.Scenes.Assets.ContentRoot = content.Root;
        engine.Scenes.LoadSceneFromFile(Path.Combine(content.Root, "s.scene.json"));
        host.Step();

        // Filtered by level because the unset Target can also make Update throw and log an
        // exception. Single also proves that the optional Rope, unset on both probes, is not
        // reported.
        var warning = Assert.Single(logs, l => l.Level == LogLevel.Warning);
        Assert.EndsWith("object 'Holder/Loose': NeedyProbe.Target is not set: the component cannot work without it", warning.Message, StringComparison.Ordinal);
    }
}
