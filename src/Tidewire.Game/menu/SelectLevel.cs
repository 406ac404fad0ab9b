using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Menu;

/// <summary>A level button of the level-selection row.</summary>
public sealed class SelectLevel : Behaviour
{
    public LevelControl? GameControl;

    /// <summary>World x the level icon slides to when this button is chosen.</summary>
    public float To;

    public void Click()
    {
        GameControl!.SelectLevel(GameObject, To);
        Store.SetString(PrefKeys.ButtonName, GameControl.ButtonName);
    }
}
