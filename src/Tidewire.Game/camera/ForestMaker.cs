using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Camera;

/// <summary>
/// Plants a forest once: a staggered grid of cells around the origin, about half of them with
/// a tree of random size and lean, and stretches the ground under it. Each tree is rooted on the
/// ground and grows and leans about that root, so at any size it stands on the floor.
/// </summary>
public sealed class ForestMaker : Behaviour
{
    /// <summary>Row spacing of the staggered grid relative to the cell width (close to √3).</summary>
    const float RowStep = 1.866f;

    public GameObject? m_treePrefab;
    public int m_amount;
    public GameObject? m_ground;
    public float m_radiusDistance;

    /// <summary>Where the forest's chance comes from; tests give a seeded one.</summary>
    internal Random random = Random.Shared;

    /// <summary>The trees this forest planted.</summary>
    internal List<GameObject> Trees { get; } = [];

    public override void Start()
    {
        if (m_treePrefab is null || !m_treePrefab)
        {
            return;
        }

        var ground = m_ground!.Transform;
        ground.LocalScale = new Vector3(m_amount * 10f, 1f, m_amount * 5f * RowStep);
        float floor = ground.Position.Y;
        int h = -m_amount / 2;
        for (int i = h; i <= -h; i++)
        {
            for (int j = h; j <= -h; j++)
            {
                if (random.NextDouble() > 0.5)
                {
                    continue;
                }

                float x = (i + (0.5f * Math.Abs(j % 2))) * 2f * m_radiusDistance;
                float z = j * RowStep * m_radiusDistance;
                var tree = Instantiate(m_treePrefab, new Vector3(x, floor, z), Quaternion.Identity);
                tree.Transform.LocalScale = new Vector3(Between(1f, 1.5f));
                tree.Transform.Rotation = Euler.ToQuaternion(Between(-10f, 10f), Between(-180f, 180f), Between(-10f, 10f));
                Trees.Add(tree);
            }
        }
    }

    float Between(float low, float high) => low + ((float)random.NextDouble() * (high - low));
}
