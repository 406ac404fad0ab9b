namespace Tidewire.Game.Tests.Menu;

/// <summary>
/// The carousel position and the level-name tables are statics that live for a whole run, as the
/// game needs; tests that touch them take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MenuStatics
{
    public const string Name = "menu statics";
}
