using System.Globalization;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>Writes the screen modes the display offers to the log and switches to the first one, full screen.</summary>
public sealed class ExampleClass : Behaviour
{
    public override void Start()
    {
        var modes = Screen.Resolutions;
        foreach (var r in modes)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{r.Width}x{r.Height}"));
        }

        if (modes.Count > 0)
        {
            Screen.SetResolution(modes[0].Width, modes[0].Height, true);
        }
    }
}
