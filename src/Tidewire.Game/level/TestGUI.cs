using System.Globalization;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Level;

/// <summary>A readout of the song's position and length, for checking a level's timing by eye.</summary>
public sealed class TestGUI : Behaviour
{
    public Text? AudioNowTime;
    public Text? AudioAllTime;
    public MainLine? MainLine;

    public override void Start() =>
        AudioAllTime!.text = MainLine!.start_audio!.Clip!.Length.ToString(CultureInfo.InvariantCulture) + "s";

    public override void Update() =>
        AudioNowTime!.text = MainLine!.start_audio!.Time.ToString(CultureInfo.InvariantCulture) + "s";
}
