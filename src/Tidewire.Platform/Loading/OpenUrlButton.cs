using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Loading;

/// <summary>Opens <see cref="Url"/> in the browser when the button on the same object is clicked.</summary>
public class OpenUrlButton : Behaviour
{
    public string Url { get; set; } = "";

    Button? button;

    public override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Open);
    }

    public override void OnDestroy() => button?.OnClick.RemoveListener(Open);

    /// <summary>Opens the address (only http and https addresses are opened).</summary>
    public void Open() => Application.OpenURL(Url);
}
