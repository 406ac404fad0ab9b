using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>What the game knows of a level: its identifier, title, row position, scene and diamond total.</summary>
public sealed class LevelInfo : Behaviour
{
    /// <summary>Position in the selection row, 1 from the left; the level button is named with it.</summary>
    public int LevelID;

    /// <summary>Number of the level's scene in the scene list.</summary>
    public int SceneID;

    /// <summary>Level identifier: the prefix of its progress keys.</summary>
    public string? LevelName;

    /// <summary>Title shown when the title key or the language has no entry.</summary>
    public string? Title;

    /// <summary>Key into the title table; one space matches nothing.</summary>
    public string key = " ";

    public bool keyON;

    /// <summary>Preview music on the level-selection screen.</summary>
    public AudioClip? Audio;

    public int Progress;

    public int Diamond;

    /// <summary>Diamonds in the level.</summary>
    public int MaxDiamond;

    public int Crown;

    /// <summary>The level has no crowns.</summary>
    public bool crownoff;
}
