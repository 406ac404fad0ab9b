using Tidewire.Game.Level.Prefs;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Online;

/// <summary>
/// How the online screens pick their texts and server fields from the chosen language: the stored
/// language names exactly, anything else (or nothing stored) reads as English.
/// </summary>
static class OnlineLanguage
{
    public const string Simplified = "Chinese (Simplified)";
    public const string Traditional = "Chinese (Traditional)";

    static string Chosen => Store.GetString(PrefKeys.LanguageKey);

    /// <summary>The member of the version document and of the stamp document that belongs to the language: "en", "cn" or "cntw".</summary>
    public static string Member => Chosen switch
    {
        Simplified => "cn",
        Traditional => "cntw",
        _ => "en",
    };

    /// <summary>The entry of the announcement file's "data" list: 0 English, 1 Simplified, 2 Traditional.</summary>
    public static int DataIndex => Chosen switch
    {
        Simplified => 1,
        Traditional => 2,
        _ => 0,
    };

    /// <summary>What a player is told when the studio's server cannot be reached.</summary>
    public static string ConnectionError => Chosen switch
    {
        Simplified => "错误：无法连接至服务器",
        Traditional => "錯誤：無法與伺服器連線",
        _ => "ERROR:Unable to connect to server",
    };
}
