using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform.Rendering;
using RenderCamera = Tidewire.Platform.Rendering.Camera;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// A straight run along +z at 2 units a second: a crown, the switch into an orthographic passage,
/// and a wall at z = 8 that ends the run, then a revive from the crown.
/// </summary>
public class ReviveProjectionTests
{
    sealed record Run(LevelRig Rig, RenderCamera Camera, CameraProjectionChange Morph);

    static Run DieAfterPassage(float crownZ, float switchZ, float morphSeconds)
    {
        var rig = new LevelRig(songSeconds: 60f);
        var camera = rig.Line.Camera!.GetComponent<RenderCamera>()!;
        var morph = new Platform.Scenes.GameObject("morph").AddComponent<CameraProjectionChange>();
        morph.ProjectionChangeTime = morphSeconds;
        LevelRig.Trigger<CameraProjectionTrigger>(new Vector3(0f, 0.5f, switchZ)).CameraProjectionChange = morph;

        var crown = LevelRig.Trigger<pick_crown>(new Vector3(0f, 0.5f, crownZ), new Vector3(1f, 1f, 1f));
        crown.GameObject.AddComponent<MeshRenderer>();
        crown.MainLine = rig.Line.GameObject;
        crown.Resurrection_position = new Vector3(0f, 0.5f, crownZ - 0.5f);
        crown.Resurrection_Audio_Time = (crownZ - 0.5f) / 2f;

        var wall = LevelRig.Box("Wall", new Vector3(0f, 0.5f, 8f), new Vector3(6f, 3f, 1f));
        wall.Tag = "Wall";
        var accept = rig.ContinueTab.AddComponent<Continue>();
        accept.MainLine = rig.Line;
        accept.ContinueUI = rig.ContinueTab;

        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 600));
        rig.Seconds(0.5);
        accept.Click();
        rig.Frames();
        return new Run(rig, camera, morph);
    }

    [Fact]
    public void A_revive_to_a_crown_before_the_passage_comes_back_in_perspective_and_the_passage_switches_again()
    {
        var (rig, camera, morph) = DieAfterPassage(crownZ: 2f, switchZ: 4f, morphSeconds: 0.5f);

        Assert.False(camera.Orthographic);
        Assert.False(camera.HasCustomProjection);
        Assert.False(morph.Changing);

        // The next run reaches the switch again and goes orthographic, not back to perspective.
        rig.Tap();
        Assert.True(rig.Host.RunUntil(() => morph.Changing, 240));
        Assert.False(camera.Orthographic);
        Assert.True(rig.Host.RunUntil(() => !morph.Changing, 60));
        Assert.True(camera.Orthographic);
    }

    [Fact]
    public void A_revive_during_a_morph_stops_it_in_the_crowns_projection()
    {
        // The switch at z = 6 starts a two-second morph that the wall interrupts.
        var (rig, camera, morph) = DieAfterPassage(crownZ: 2f, switchZ: 6f, morphSeconds: 2f);

        Assert.False(morph.Changing);
        Assert.False(morph.ChangeProjection);
        Assert.False(camera.Orthographic);
        Assert.False(camera.HasCustomProjection);
        rig.Seconds(3.0);
        Assert.False(camera.Orthographic);
    }

    [Theory]
    [InlineData(5f, 3f, 0.5f)] // picked inside the passage
    [InlineData(5f, 3.5f, 2f)] // picked while the camera was still morphing into it
    public void A_crown_inside_the_passage_revives_orthographic(float crownZ, float switchZ, float morphSeconds)
    {
        var (rig, camera, morph) = DieAfterPassage(crownZ, switchZ, morphSeconds);

        Assert.True(camera.Orthographic);
        Assert.False(camera.HasCustomProjection);
        Assert.False(morph.Changing);
        rig.Tap();
        rig.Seconds(1.0);
        Assert.True(camera.Orthographic);
    }
}
