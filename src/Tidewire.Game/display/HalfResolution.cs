using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Display;

/// <summary>
/// The half-resolution switch: the 3D picture is drawn at half the window's size and stretched over
/// it, to spare a weak graphics card; the window, its size and full screen stay as the player chose
/// them (full screen is its own switch). The display's native size is still captured once, for the
/// stored choices that name it, and the player's choice is applied again each time the settings start.
/// </summary>
public sealed class HalfResolution : Behaviour
{
    /// <summary>The 3D picture's scale at half resolution.</summary>
    public const float Half = 0.5f;

    public int h;
    public int w;
    public int DefaultHeight;
    public int DefaultWidth;
    public Toggle? Toggle;

    public override void Start()
    {
        if (Store.HasKey(PrefKeys.NativeSizeMarker))
        {
            DefaultHeight = Store.GetInt(PrefKeys.DefaultHeight);
            DefaultWidth = Store.GetInt(PrefKeys.DefaultWidth);
        }
        else
        {
            Store.SetString(PrefKeys.NativeSizeMarker, PrefKeys.NativeSizeMarkerValue);
            DefaultScreen();
        }

        if (Store.GetInt(PrefKeys.WantHalfResolution) == 1)
        {
            // Shown without its call: the half size is applied right below, once.
            Toggle?.SetIsOnWithoutNotify(true);
            Apply(Half);
        }
    }

    public void OnClick()
    {
        if (Toggle is not null && Toggle.IsOn)
        {
            Store.SetInt(PrefKeys.WantHalfResolution, 1);
            if (Store.GetInt(PrefKeys.HalfResolutionApplied) == 0)
            {
                Apply(Half);
            }
        }
        else
        {
            Store.SetInt(PrefKeys.WantHalfResolution, 0);
            Apply(1f);
        }
    }

    /// <summary>Captures the native size: the monitor's own, whatever the window's size.</summary>
    public void DefaultScreen()
    {
        var native = Screen.CurrentResolution;
        DefaultHeight = native.Height;
        DefaultWidth = native.Width;
        Store.SetInt(PrefKeys.DefaultHeight, DefaultHeight);
        Store.SetInt(PrefKeys.DefaultWidth, DefaultWidth);
    }

    /// <summary>Draws the 3D picture at <paramref name="scale"/> of the window and stores the size that makes ("w", "h").</summary>
    void Apply(float scale)
    {
        Screen.PictureScale = scale;
        w = (int)(Screen.Width * scale);
        h = (int)(Screen.Height * scale);
        Store.SetInt(PrefKeys.AppliedWidth, w);
        Store.SetInt(PrefKeys.AppliedHeight, h);
        Store.SetInt(PrefKeys.HalfResolutionApplied, scale < 1f ? 1 : 0);
    }
}
