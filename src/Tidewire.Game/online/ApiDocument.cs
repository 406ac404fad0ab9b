using System.Collections;
using System.Text.Json.Nodes;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Net;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>What one read of a document on the API server came to.</summary>
enum ApiAnswer
{
    /// <summary>No answer, no connection, or a status of 400 or more.</summary>
    Failed,

    /// <summary>An answer came, but the player has online play off: it is not looked at.</summary>
    Off,

    /// <summary>The answer is not JSON, or not the document the reader wants.</summary>
    Unreadable,

    /// <summary>The reader took the document.</summary>
    Taken,
}

/// <summary>
/// The read a menu component makes of one document on the API server when the menu starts: the
/// request, the answer read as JSON by the component's own reader, and when to ask again.
/// </summary>
static class ApiDocument
{
    /// <summary>
    /// Unless the component is <paramref name="done"/> with the document, asks for <paramref name="path"/>;
    /// with online play on (WebYes), hands the answer's document to <paramref name="take"/>, which leaves
    /// everything as it was and returns false when the document is not what it wants.
    /// <paramref name="answered"/> then hears what it came to, with the answer's text, and
    /// <paramref name="settle"/> runs when the component is done with the document: after a taken one,
    /// or one not looked at because online play is off. A failed request or an answer that did not read
    /// leaves the component to ask again at the menu's next start.
    /// </summary>
    public static IEnumerator ReadOnce(string path, Func<JsonNode, bool> take, Action<ApiAnswer, string> answered, Func<bool> done, Action settle)
    {
        if (done())
        {
            yield break;
        }

        using var www = StudioServer.GetFromApi(path);
        yield return www.Send();
        var answer = Judge(www, take);
        answered(answer, www.Text);
        if (answer is ApiAnswer.Taken or ApiAnswer.Off)
        {
            settle();
        }
    }

    static ApiAnswer Judge(WebRequest www, Func<JsonNode, bool> take)
    {
        if (StudioServer.Failed(www))
        {
            return ApiAnswer.Failed;
        }

        if (Store.GetInt(PrefKeys.WebYes) != 1)
        {
            return ApiAnswer.Off;
        }

        JsonNode root;
        try
        {
            root = Json.Parse(www.Text);
        }
        catch (FormatException)
        {
            return ApiAnswer.Unreadable;
        }

        return take(root) ? ApiAnswer.Taken : ApiAnswer.Unreadable;
    }
}
