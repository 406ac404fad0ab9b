using System.Globalization;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Display;

/// <summary>
/// The resolution list: one entry per mode the display offers, in the display's order; choosing an
/// entry sets the game to that size, in the window or in full screen as it is now (full screen is its
/// own switch). The caption always names the size applied, also after F11 or a window resize.
/// </summary>
public sealed class ScreenResolution : Behaviour
{
    public Resolution[] reso = [];
    public Dropdown? mDropdown;
    public List<string> odList = [];

    (int Width, int Height) shown;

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
        ShowApplied();
        list.OnValueChanged.AddListener(Choose);
    }

    public override void Update()
    {
        if (shown != (Screen.Width, Screen.Height))
        {
            ShowApplied();
        }
    }

    public override void OnDestroy() => mDropdown?.OnValueChanged.RemoveListener(Choose);

    public static string ShowResolving(Resolution res) =>
        string.Create(CultureInfo.InvariantCulture, $"{res.Width}X{res.Height}");

    /// <summary>The caption and the chosen entry: the size the game runs at now.</summary>
    void ShowApplied()
    {
        shown = (Screen.Width, Screen.Height);
        if (mDropdown is not { } list)
        {
            return;
        }

        int current = Array.FindIndex(reso, r => r.Width == shown.Width && r.Height == shown.Height);
        list.SetValueWithoutNotify(Math.Max(0, current));
        list.RefreshShownValue();
        if (current < 0 && list.CaptionText is { } caption)
        {
            // A window dragged to a size of its own: the caption says what it is rather than the first entry.
            caption.text = ShowResolving(new Resolution(shown.Width, shown.Height));
        }
    }

    void Choose(int index)
    {
        if (index < 0 || index >= reso.Length)
        {
            return;
        }

        Screen.SetResolution(reso[index].Width, reso[index].Height, Screen.FullScreen);
        ShowApplied();
    }
}
