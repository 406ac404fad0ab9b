using System.Numerics;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.JumpGame;

/// <summary>
/// Floors and effects are reused rather than made and destroyed: a member is free while it is
/// switched off, whoever switched it off. The pool never destroys what it made.
/// </summary>
public sealed class GamePool : SingletonTemplate<GamePool>
{
    /// <summary>Marks a scale that is to be left as it is (only x is looked at).</summary>
    static readonly Vector3 KeepScale = new(-100f, 0f, 0f);

    public List<PoolObject> gameList = [];
    public Dictionary<string, GameObject> gamePrefabs = [];

    public bool PreloadingGameObject(GameObject? poolObject, int number, string table, Transform? transform)
    {
        if (number < 1 || !poolObject)
        {
            return false;
        }

        gamePrefabs.TryAdd(table, poolObject!);
        for (int i = 0; i < number; i++)
        {
            var copy = transform is null ? Instantiate(poolObject!) : Instantiate(poolObject!, transform);
            copy.SetActive(false);
            gameList.Add(new PoolObject(copy, table));
        }

        return true;
    }

    public bool SelectObject(string ObjectName) => gamePrefabs.ContainsKey(ObjectName);

    public List<GameObject> GetActiveObjectAll(string objectName)
    {
        var active = new List<GameObject>();
        foreach (var member in gameList)
        {
            if (member.gameTable == objectName && member.poolobject && member.poolobject.ActiveSelf)
            {
                active.Add(member.poolobject);
            }
        }

        return active;
    }

    public void DisableObjectWitchTable(string table)
    {
        foreach (var member in GetActiveObjectAll(table))
        {
            member.SetActive(false);
        }
    }

    public T? InstantiatePoolObject<T>(string table, Vector3 postion, Quaternion quaternion, Vector3 scale)
        where T : class => Place(table, postion, quaternion, scale)?.GetComponent<T>();

    public T? InstantiatePoolObject<T>(string table, Vector3 postion, Quaternion quaternion)
        where T : class => Place(table, postion, quaternion, KeepScale)?.GetComponent<T>();

    public GameObject? InstantiatePoolObject(string table, Vector3 postion, Quaternion quaternion) =>
        Place(table, postion, quaternion, KeepScale);

    public GameObject? InstantiatePoolObject(string table, Vector3 postion) =>
        Place(table, postion, Quaternion.Identity, KeepScale);

    GameObject? Place(string table, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!gamePrefabs.TryGetValue(table, out var template))
        {
            Log.Info("<color=bule> 错误的从对象池实例化 </color>");
            return null;
        }

        // The first free member in creation order is always the one reused.
        foreach (var member in gameList)
        {
            if (member.gameTable == table && member.poolobject && !member.poolobject.ActiveSelf)
            {
                return Activate(member.poolobject, position, rotation, scale);
            }
        }

        var copy = Instantiate(template);
        copy.SetActive(false);
        gameList.Add(new PoolObject(copy, table));
        return Activate(copy, position, rotation, scale);
    }

    /// <summary>Placed first, then switched on: the member's own enable handling sees where it is.</summary>
    static GameObject Activate(GameObject member, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        member.Transform.Position = position;
        member.Transform.Rotation = rotation;
        if (scale.X != -100f)
        {
            member.Transform.LocalScale = scale;
        }

        member.SetActive(true);
        return member;
    }
}
