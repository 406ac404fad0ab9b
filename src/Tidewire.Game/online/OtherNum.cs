using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Online;

/// <summary>Shows the counter line of a level that a control names, in English.</summary>
public sealed class OtherNum : Behaviour
{
    public Text? txt;
    public GetNum? GetNum;

    public void Get(int i) => txt!.text = GetNum!.GetNumLevel(i);
}
