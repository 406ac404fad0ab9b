using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// The crown and the result panel reach the lyrics and the play-counter uploader by member name. A scene
/// that sets such a reference to the wrong component gets one clear error, and the rest of the step still
/// happens.
/// </summary>
public class LaterComponentTests
{
    /// <summary>A component with none of the members the game looks for.</summary>
    sealed class Unrelated : Behaviour
    {
    }

    static List<LogEntry> Errors(LevelRig rig)
    {
        var errors = new List<LogEntry>();
        rig.Engine.LogReceived += e =>
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                errors.Add(e);
            }
        };
        return errors;
    }

    static pick_crown HeldCrown(LevelRig rig)
    {
        var crown = new GameObject("crown").AddComponent<pick_crown>();
        crown.MainLine = rig.Line.GameObject;
        crown.crown_icon = new GameObject("crown icon");
        crown.crown_icon.AddComponent<MeshRenderer>();
        crown.Resurrection_position = new Vector3(0f, 0.5f, 2f);
        rig.Line.Crown1 = crown.GameObject;
        return crown;
    }

    [Theory]
    [InlineData("lyrics", new[] { "pick_crown", "lrc points at Unrelated on 'wrong'", "LrcTimeLine", "must be the lrc" })]
    public void A_reference_to_a_component_without_the_member_is_one_clear_error_and_the_step_goes_on(string reference, string[] named)
    {
        var rig = new LevelRig();
        var errors = Errors(rig);
        var wrong = new GameObject("wrong").AddComponent<Unrelated>();

        switch (reference)
        {
            case "lyrics":
                var crown = HeldCrown(rig);
                crown.lrc = wrong;
                crown.lrcNO = true;
                rig.StartRun();
                rig.Line.GameOver(false, true);
                rig.Line.GoToEaster();
                rig.Frames(3);
                Assert.Equal(new Vector3(0f, 0.5f, 2f), rig.LinePosition); // revived all the same
                Assert.True(rig.Line.Is_Stop);
                break;
        }

        var error = Assert.Single(errors);
        Assert.All(named, part => Assert.Contains(part, error.Message, StringComparison.Ordinal));
    }
}
