using System.Globalization;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Display;

/// <summary>
/// The resolution list: one entry per mode the display offers, in the display's order; choosing
/// an entry applies that size in full screen.
/// </summary>
public sealed class ScreenResolution : Behaviour
{
    public Resolution[] reso = [];
    public Dropdown? mDropdown;
    public List<string> odList = [];

    public override void Start()
    {
        reso = [.. Screen.Resolutions];
        var list = mDropdown!;
        list.ClearOptions();
        odList.Clear();
        foreach (var r in reso)
        {
            odList.Add(ShowResolving(r));
        }

        list.AddOptions(odList);
        // Filling the list applies nothing: the entry shown is the size the game runs at, if listed.
        int current = Array.FindIndex(reso, r => r.Width == Screen.Width && r.Height == Screen.Height);
        list.SetValueWithoutNotify(Math.Max(0, current));
        list.RefreshShownValue();
        if (current < 0 && list.CaptionText is { } caption)
        {
            // A window dragged to a size of its own: the caption says what it is rather than the first entry.
            caption.text = ShowResolving(new Resolution(Screen.Width, Screen.Height));
        }
        list.OnValueChanged.AddListener(Choose);
    }

    public override void OnDestroy() => mDropdown?.OnValueChanged.RemoveListener(Choose);

    public static string ShowResolving(Resolution res) =>
        string.Create(CultureInfo.InvariantCulture, $"{res.Width}X{res.Height}");

    void Choose(int index)
    {
        if (index < 0 || index >= reso.Length)
        {
            return;
        }

        if (mDropdown?.CaptionText is { } caption)
        {
            caption.text = odList[index];
        }

        Screen.SetResolution(reso[index].Width, reso[index].Height, true);
    }
}
