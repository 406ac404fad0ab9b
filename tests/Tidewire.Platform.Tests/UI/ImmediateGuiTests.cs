/*
 * Tests the immediate-mode GUI, in which OnGUI runs again in every frame and each call both
 * records a draw command and, for a button, returns whether it was clicked. A small panel issues
 * one label and one button; the tests tap it through UiFixture or read back the recorded commands.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class ImmediateGuiTests
{
    sealed class Panel : Behaviour
    {
        public int Clicks;
        public int Frames;

        public override void OnGUI()
        {
            Frames++;
            GUI.Label(new Rect(10, 10, 400, 100), "matrix");
            // Affects only the commands issued after it, so the label stays white and the button
            // turns red.
            GUI.Color = Color.Red;
            if (GUI.Button(new Rect(10, 120, 200, 40), "更改"))
            {
                Clicks++;
            }
        }
    }

    [Fact]
    public void ButtonIsTrueOnceForEachClickInItsRect()
    {
        var f = new UiFixture(1280, 720);
        var panel = new GameObject("panel").AddComponent<Panel>();

        // The button's rect is measured from the top-left: (10..210, 120..160) is y 560..600 from the bottom.
        var inside = new Vector2(100, 720 - 140);
        f.Tap(inside);
        f.Frames(3);
        Assert.Equal(1, panel.Clicks);

        f.Tap(inside);
        Assert.Equal(2, panel.Clicks);

        // Pressed inside, released outside; pressed outside, released inside.
        f.Tap(inside, new Vector2(600, 300));
        f.Tap(new Vector2(600, 300), inside);
        Assert.Equal(2, panel.Clicks);
    }

    [Fact]
    public void CommandsAreKeptForTheCurrentFrameOnly()
    {
        var f = new UiFixture();
        var panel = new GameObject("panel").AddComponent<Panel>();
        f.Frames(2);
        var cmds = GUI.Commands(f.Engine);
        // Two frames have run with two commands each; a count of 2 and not 4 shows that the list
        // starts afresh.
        Assert.Equal(2, cmds.Count);
        Assert.Equal(GuiCommandKind.Label, cmds[0].Kind);
        Assert.Equal("matrix", cmds[0].Text);
        // Red was set in the previous frame too, so the colour must return to white in between.
        Assert.Equal(Color.White, cmds[0].Tint);
        Assert.Equal(GuiCommandKind.Button, cmds[1].Kind);
        Assert.Equal(Color.Red, cmds[1].Tint);
        Assert.Equal(new Rect(10, 120, 200, 40), cmds[1].Rect);

        panel.Enabled = false;
        f.Frames();
        Assert.Empty(GUI.Commands(f.Engine));
    }
}
