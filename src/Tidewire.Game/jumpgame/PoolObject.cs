using Tidewire.Platform.Scenes;

namespace Tidewire.Game.JumpGame;

/// <summary>One pooled object and the table it belongs to.</summary>
public struct PoolObject
{
    public GameObject poolobject;
    public string gameTable;

    public PoolObject(GameObject poolobject, string gameTable)
    {
        this.poolobject = poolobject;
        this.gameTable = gameTable;
    }
}
