namespace Tidewire.Game;

/// <summary>Marks the game's assembly, so hosts can register its component types for scene files.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
