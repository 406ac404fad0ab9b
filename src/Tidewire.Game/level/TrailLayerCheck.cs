using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Level;

/// <summary>
/// The line passes through everything on its trail's layer: a track piece, wall or trigger put
/// there by mistake would let the line fall through, run through a wall or never fire. Such a
/// scene is an error, named object by object when the line starts.
/// </summary>
static class TrailLayerCheck
{
    public static int Report(MainLine line)
    {
        int wrong = 0;
        if ((line.TrailLayer & ~31) != 0)
        {
            Log.Error($"{line.GameObject.Name}: trail layer {line.TrailLayer} is not a physics layer (0 to 31)");
            return 1;
        }

        if (line.GameObject.Layer == line.TrailLayer)
        {
            Log.Error($"{line.GameObject.Name}: the line is on its own trail layer {line.TrailLayer}");
            wrong++;
        }

        // Hidden objects too: a track piece shown later would be just as wrong.
        foreach (var c in Engine.Require().FindObjectsOfType<Collider>(includeInactive: true))
        {
            var go = c.GameObject;
            if (c.Layer == line.TrailLayer && !IsTrail(line, go))
            {
                Log.Error($"{go.Name}: on layer {line.TrailLayer}, the trail's layer that the line passes through; move it to another layer");
                wrong++;
            }
        }

        return wrong;
    }

    static bool IsTrail(MainLine line, GameObject go) =>
        Grown(line, go) || (line.Other_Line is { } other && other && Grown(other, go));

    static bool Grown(MainLine line, GameObject go) => go == line.LineBody || line.Way.Contains(go);
}
