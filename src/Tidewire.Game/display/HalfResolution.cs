using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Display;

/// <summary>
/// The half-resolution switch: the display's native size is captured once (at half resolution
/// the game no longer sees it), and the player's choice is applied again each time the settings start.
/// </summary>
public sealed class HalfResolution : Behaviour
{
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
            ApplyHalf();
        }
    }

    public void OnClick()
    {
        if (Toggle is not null && Toggle.IsOn)
        {
            Store.SetInt(PrefKeys.WantHalfResolution, 1);
            if (Store.GetInt(PrefKeys.HalfResolutionApplied) == 0)
            {
                ApplyHalf();
            }
        }
        else
        {
            Store.SetInt(PrefKeys.WantHalfResolution, 0);
            h = DefaultHeight;
            w = DefaultWidth;
            Store.SetInt(PrefKeys.AppliedHeight, h);
            Store.SetInt(PrefKeys.AppliedWidth, w);
            Store.SetInt(PrefKeys.HalfResolutionApplied, 0);
            Apply();
        }
    }

    /// <summary>
    /// Captures the native size. On the desktop that is the monitor's own size: the window may be
    /// any size, and half of the monitor is what the half-size picture is stretched over.
    /// </summary>
    public void DefaultScreen()
    {
        var native = Screen.CurrentResolution;
        DefaultHeight = native.Height;
        DefaultWidth = native.Width;
        Store.SetInt(PrefKeys.DefaultHeight, DefaultHeight);
        Store.SetInt(PrefKeys.DefaultWidth, DefaultWidth);
    }

    void ApplyHalf()
    {
        h = DefaultHeight / 2;
        w = DefaultWidth / 2;
        Store.SetInt(PrefKeys.AppliedHeight, h);
        Store.SetInt(PrefKeys.AppliedWidth, w);
        Apply();
        Store.SetInt(PrefKeys.HalfResolutionApplied, 1);
    }

    void Apply()
    {
        if (w > 0 && h > 0)
        {
            Screen.SetResolution(w, h, true);
        }
        else
        {
            Log.Warning($"half resolution: no native size to apply ({w}x{h})");
        }
    }
}
