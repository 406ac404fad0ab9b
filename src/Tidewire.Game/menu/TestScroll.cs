using System.Globalization;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>Drives the self-sizing list by hand: adds numbered copies of the "Item" template.</summary>
public sealed class TestScroll : Behaviour
{
    public ScrollPanelVerticalLayout? scrollPanel;
    public int index;

    public void Add()
    {
        var item = Instantiate(Assets.LoadTemplate("Item")!);
        item.Name = index.ToString(CultureInfo.InvariantCulture);
        scrollPanel!.AddItem(item);
        index++;
    }

    public void Remove(GameObject t) => scrollPanel!.RemoveItem(t);
}
