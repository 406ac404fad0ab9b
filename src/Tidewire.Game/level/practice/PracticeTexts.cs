using Tidewire.Platform.Localization;

namespace Tidewire.Game.Level.Practice;

/// <summary>The practice words the game sets from code, in the player's language.</summary>
static class PracticeTexts
{
    public static string Badge() => Say("Practice");

    public static string Title() => Say("Practice");

    public static string Won() => Say("Practice: passage cleared");

    static string Say(string english) => Localization.Get(english);
}
