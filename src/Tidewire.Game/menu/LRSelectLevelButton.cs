using System.Globalization;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>An arrow of the level-selection row: the previous or next level button, no wrap-around.</summary>
public sealed class LRSelectLevelButton : Behaviour
{
    public LevelControl? Control;

    /// <summary>The object whose direct children are the level buttons, named by their level number.</summary>
    public GameObject? LevelButtons;

    public bool Left = true;

    public void Click()
    {
        int target = Control!.NowLevelID + (Left ? -1 : 1);
        var button = Child(target);
        if (button is null)
        {
            return;
        }

        button.GetComponent<SelectLevel>()?.Click();
        LevelControl.FogTriggerOf(this, Child(Control.NowLevelID));
    }

    GameObject? Child(int number)
    {
        string name = number.ToString(CultureInfo.InvariantCulture);
        foreach (var child in LevelButtons!.Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }
        }

        return null;
    }
}
