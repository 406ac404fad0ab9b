using Tidewire.Platform;
using Tidewire.Platform.Hosting;

namespace Tidewire.Game.Menu;

/// <summary>
/// Whether a scene the menus ask for is in the scene list. The carousel names levels whose scenes
/// may not be shipped yet; starting one logs one clear error and the menu stays as it is, instead
/// of the load failing inside the frame loop.
/// </summary>
static class SceneNumbers
{
    public static bool Exists(int number, string what)
    {
        int count = Engine.Require().Scenes.SceneCount;
        if (number >= 0 && number < count)
        {
            return true;
        }

        Log.Error($"{what}: scene number {number} is not in the scene list ({count} scenes); the level is not available yet");
        return false;
    }

    public static bool Exists(string name, string what)
    {
        if (Engine.Require().Scenes.GetSceneNumber(name) >= 0)
        {
            return true;
        }

        Log.Error($"{what}: there is no scene '{name}' in the scene list");
        return false;
    }
}
