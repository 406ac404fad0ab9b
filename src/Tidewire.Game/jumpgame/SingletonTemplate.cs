using System.Diagnostics.CodeAnalysis;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.JumpGame;

/// <summary>
/// A scene component that exists once and is made on first use. One placed in a scene by hand
/// is thrown away on that first use, so the single one always starts empty and is filled by code.
/// </summary>
public class SingletonTemplate<T> : Behaviour
    where T : SingletonTemplate<T>, new()
{
    // One per engine thread, like the game's other singletons; the engine it was made in is kept
    // so that a later engine on the same thread never reuses a component of an engine that is gone.
    [ThreadStatic]
    static T? instance;

    [ThreadStatic]
    static Engine? instanceEngine;

    static readonly Lock syncRoot = new();

    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The game reaches each of its singletons as T.Instance; that is the pattern itself.")]
    public static T Instance
    {
        get
        {
            lock (syncRoot)
            {
                if (!instance || instanceEngine != Engine.Current)
                {
                    foreach (var stray in FindObjectsOfType<T>())
                    {
                        Destroy(stray.GameObject);
                    }

                    instance = new GameObject(typeof(T).Name).AddComponent<T>();
                    instanceEngine = Engine.Current;
                }

                return instance!;
            }
        }
    }
}
