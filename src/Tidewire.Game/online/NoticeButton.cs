using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Online;

/// <summary>One entry of the announcement list; a click shows its message in the panel.</summary>
public sealed class NoticeButton : Behaviour
{
    public string title = "";
    public string message = "";
    public Text? _text;

    public void Text(string _title, string text)
    {
        title = _title;
        message = text;
        _text!.text = _title;
    }

    /// <summary>Shows this entry in the panel's areas tagged "title" and "message".</summary>
    public void ReadMessage()
    {
        GameObject.FindWithTag("title")!.GetComponent<Text>()!.text = title;
        GameObject.FindWithTag("message")!.GetComponent<Text>()!.text = message;
    }
}
