/*
 * Checks when changed preferences reach the disk: at the end of a frame that changed something,
 * and on quitting. The saving tests build a Rig, which opens a store on a temp file, hands it to a
 * fresh engine and adds a behaviour whose update runs whatever the test puts in OnUpdate. Writes
 * are counted through the static AtomicFile.BeforeReplace hook, so a rig must be disposed to clear
 * it. The last test checks which engine's store the static Prefs calls reach.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

public class PreferenceSavingTests
{
    sealed class Writer : Behaviour
    {
        public Action? OnUpdate;

        public override void Update() => OnUpdate?.Invoke();
    }

    sealed class Rig : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly Engine Engine = new();
        public readonly HeadlessHost Host;
        public readonly Writer Writer;
        public int Writes;

        public Rig()
        {
            // Path can be used here because the field initialisers, Folder among them, run before
            // the constructor body.
            Engine.Prefs = PreferenceStore.Open(Path);
            Host = new HeadlessHost(Engine);
            var go = GameObject.CreateDetached("writer");
            Writer = go.AddComponent<Writer>();
            Engine.Attach(go);
            AtomicFile.BeforeReplace = _ => Writes++;
        }

        public string Path => Folder.File("prefs.json");

        public void Dispose()
        {
            AtomicFile.BeforeReplace = null;
            Folder.Dispose();
        }
    }

    [Fact]
    public void TheFileIsWrittenAtTheEndOfAFrameThatChangedSomethingAndOnlyThen()
    {
        using var rig = new Rig();
        rig.Host.RunFrames(3);
        Assert.Equal(0, rig.Writes);
        Assert.False(File.Exists(rig.Path));

        rig.Writer.OnUpdate = () => Prefs.SetInt("levelNum", 4);
        rig.Host.Step();
        Assert.Equal(1, rig.Writes);
        Assert.Equal(4, PreferenceStore.Open(rig.Path).GetInt("levelNum"));

        // Writing the value the key already holds is not a change.
        rig.Host.RunFrames(3);
        Assert.Equal(1, rig.Writes);

        rig.Writer.OnUpdate = null;
        rig.Host.RunFrames(2);
        Assert.Equal(1, rig.Writes);
    }

    [Fact]
    public void SeveralChangesInOneFrameMakeOneWrite()
    {
        using var rig = new Rig();
        rig.Writer.OnUpdate = () =>
        {
            Prefs.SetString("L_Wined", "false");
            Prefs.SetInt("L_Crown", 0);
            Prefs.SetInt("L_Diamond", 0);
            // The callback unhooks itself, so the three changes happen in a single frame.
            rig.Writer.OnUpdate = null;
        };

        rig.Host.Step();

        Assert.Equal(1, rig.Writes);
        Assert.Equal(3, PreferenceStore.Open(rig.Path).Count);
    }

    [Fact]
    public void QuitSavesPendingChanges()
    {
        using var rig = new Rig();
        rig.Host.Step();
        // Set between frames and followed by no further step, so the one write counted below must
        // come from Quit.
        Prefs.SetFloat("MusicDelay", 0.25f);

        Application.Quit();

        Assert.Equal(1, rig.Writes);
        Assert.Equal(0.25f, PreferenceStore.Open(rig.Path).GetFloat("MusicDelay"));
    }

    [Fact]
    public void TheFacadeUsesTheRunningEnginesStore()
    {
        var first = new Engine();
        Prefs.SetInt("Web", 1);
        // Making an engine turns the static Prefs calls to its store; the value set before stays
        // in the first engine's.
        var second = new Engine();

        Assert.False(Prefs.HasKey("Web"));
        Assert.Equal(1, first.Prefs.GetInt("Web"));
        Prefs.SetString("Web", "x");
        Prefs.DeleteKey("Web");
        Assert.False(second.Prefs.HasKey("Web"));
    }
}
