using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Guide;

/// <summary>
/// Holds the level's guide marks and segments: switches them between the light and the dark set
/// so they stay readable against the level's colours, and makes them all new again on a revive.
/// </summary>
public sealed class GuideManager : Behaviour
{
    public GameObject[] _ydx = [];
    public GameObject[] _ydl = [];
    public Material? xw;
    public Material? lw;
    public Material? xb;
    public Material? lb;

    public override void Start()
    {
        // Taken once: the marks are all in place when the guide is shown, and none are made later.
        _ydx = GameObject.FindGameObjectsWithTag("ydx");
        _ydl = GameObject.FindGameObjectsWithTag("ydl");
    }

    public void white() => Dress(xw, lw);

    public void black() => Dress(xb, lb);

    /// <summary>Every mark ready to fire and every segment shown, also those past the checkpoint.</summary>
    public void ResetPlay()
    {
        foreach (var mark in _ydx)
        {
            mark.GetComponent<Yindaoxian>()?.Reset();
        }

        foreach (var segment in _ydl)
        {
            segment.GetComponent<GuideLine>()?.Reset();
        }
    }

    void Dress(Material? marks, Material? segments)
    {
        Set(_ydx, marks);
        Set(_ydl, segments);
    }

    static void Set(GameObject[] objects, Material? material)
    {
        foreach (var o in objects)
        {
            if (o.GetComponent<MeshRenderer>() is { } mesh)
            {
                mesh.SharedMaterial = material;
            }
        }
    }
}
