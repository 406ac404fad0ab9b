/*
 * Checks how GamePool fills and hands out its named tables. PreloadingGameObject makes inactive
 * copies of a template, and InstantiatePoolObject activates the first inactive one of the table,
 * or copies the template when none is left. Being inactive is all that makes a member free, so
 * nothing has to be handed back by a call. GamePool.Instance goes with the current engine, and
 * each test makes a new engine through the host field, so each starts with an empty gameList.
 */
using System.Numerics;
using Tidewire.Game.JumpGame;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.JumpGame;

public sealed class GamePoolTests
{
    /// <summary>
    /// Needed even by tests that never step it: creating it sets up the engine in which GameObject
    /// and GamePool.Instance then work.
    /// </summary>
    readonly HeadlessHost host = new(new Engine(), 1.0 / 60.0);

    /// <summary>
    /// The tag is carried over to the copies, which lets a test tell which template a copy came
    /// from.
    /// </summary>
    static GameObject Template(string tag)
    {
        var t = new GameObject("Template") { Tag = tag };
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_table_never_preloaded_hands_out_nothing_and_makes_nothing()
    {
        var pool = GamePool.Instance;
        Assert.Null(pool.InstantiatePoolObject("floor", Vector3.Zero));
        Assert.Null(pool.InstantiatePoolObject<Transform>("floor", Vector3.Zero, Quaternion.Identity));
        Assert.Empty(pool.gameList);
        // A count of 0 or a null template is refused, and the refusal leaves no table behind, as
        // SelectObject confirms.
        Assert.False(pool.PreloadingGameObject(Template("a"), 0, "floor", null));
        Assert.False(pool.PreloadingGameObject(null, 3, "floor", null));
        Assert.False(pool.SelectObject("floor"));
    }

    [Fact]
    public void Six_free_members_come_back_in_creation_order_and_a_seventh_is_made_from_the_template()
    {
        var pool = GamePool.Instance;
        var parent = new GameObject("Parent").Transform;
        Assert.True(pool.PreloadingGameObject(Template("a"), 6, "floor", parent));
        var made = pool.gameList.Select(p => p.poolobject).ToList();
        Assert.All(made, m => Assert.Same(parent, m.Transform.Parent));
        Assert.All(made, m => Assert.False(m.ActiveSelf));

        var handed = Enumerable.Range(0, 6).Select(i => pool.InstantiatePoolObject("floor", new Vector3(i, 0f, 0f))!).ToList();
        Assert.Equal(made, handed);
        Assert.Equal(new Vector3(3f, 0f, 0f), handed[3].Transform.Position);

        // All six are active now, so this one is a new copy. It joins gameList but, unlike the
        // preloaded ones, gets no parent.
        var seventh = pool.InstantiatePoolObject("floor", Vector3.One)!;
        Assert.DoesNotContain(seventh, made);
        Assert.Null(seventh.Transform.Parent);
        Assert.Equal(7, pool.gameList.Count);

        // Switched off by anyone: the next request takes it again, first free in creation order.
        handed[4].SetActive(false);
        // Switched off after number 4 yet handed out before it: creation order decides, not the
        // order of release.
        handed[1].SetActive(false);
        Assert.Same(handed[1], pool.InstantiatePoolObject("floor", Vector3.Zero));
        Assert.Same(handed[4], pool.InstantiatePoolObject("floor", Vector3.Zero));
        Assert.Equal(7, pool.gameList.Count);
        Assert.All(pool.gameList, p => Assert.False(p.poolobject.IsDestroyed));
    }

    [Fact]
    public void The_scale_marker_keeps_the_scale_and_any_other_scale_is_applied()
    {
        var pool = GamePool.Instance;
        var template = Template("a");
        template.Transform.LocalScale = new Vector3(3f);
        pool.PreloadingGameObject(template, 2, "floor", null);
        // An X of -100 is the marker. The whole vector is then ignored, its 5s too, and the
        // template's scale of 3 stays.
        var kept = pool.InstantiatePoolObject<Transform>("floor", Vector3.Zero, Quaternion.Identity, new Vector3(-100f, 5f, 5f))!;
        var set = pool.InstantiatePoolObject<Transform>("floor", Vector3.Zero, Quaternion.Identity, new Vector3(2f, 1f, 2f))!;
        Assert.Equal(new Vector3(3f), kept.LocalScale);
        Assert.Equal(new Vector3(2f, 1f, 2f), set.LocalScale);
    }

    [Fact]
    public void The_first_template_of_a_table_is_kept_for_copies_made_on_demand()
    {
        var pool = GamePool.Instance;
        pool.PreloadingGameObject(Template("first"), 1, "fx", null);
        pool.PreloadingGameObject(Template("second"), 1, "fx", null);
        Assert.Equal(["first", "second"], pool.gameList.Select(p => p.poolobject.Tag));
        // Two requests use up both preloaded members, so the third has to make a copy and shows
        // which template was kept.
        pool.InstantiatePoolObject("fx", Vector3.Zero);
        pool.InstantiatePoolObject("fx", Vector3.Zero);
        Assert.Equal("first", pool.InstantiatePoolObject("fx", Vector3.Zero)!.Tag);
    }

    [Fact]
    public void Active_members_come_as_a_fresh_list_and_a_table_can_be_switched_off()
    {
        var pool = GamePool.Instance;
        pool.PreloadingGameObject(Template("a"), 3, "floor", null);
        pool.PreloadingGameObject(Template("b"), 1, "fx", null);
        pool.InstantiatePoolObject("floor", Vector3.Zero);
        pool.InstantiatePoolObject("floor", Vector3.Zero);
        pool.InstantiatePoolObject("fx", Vector3.Zero);
        var active = pool.GetActiveObjectAll("floor");
        Assert.Equal(2, active.Count);

        pool.DisableObjectWitchTable("floor");
        // The list fetched earlier keeps its two entries although both objects are now inactive,
        // so callers hold a snapshot and not a live view.
        Assert.Equal(2, active.Count);
        Assert.Empty(pool.GetActiveObjectAll("floor"));
        Assert.Single(pool.GetActiveObjectAll("fx"));
    }

    [Fact]
    public void A_pool_placed_by_hand_is_discarded_and_a_new_engine_gets_a_new_empty_pool()
    {
        var byHand = new GameObject("Stray").AddComponent<GamePool>();
        var pool = GamePool.Instance;
        Assert.NotSame(byHand, pool);
        Assert.Equal("GamePool", pool.Name);
        Assert.Same(pool, GamePool.Instance);
        // The stray is destroyed by the time a frame has run, not necessarily at the moment
        // Instance is read.
        host.Step();
        Assert.True(byHand.GameObject.IsDestroyed);
        pool.PreloadingGameObject(Template("a"), 2, "floor", null);

        // The newer engine takes over as the current one, so Instance must not return the pool
        // made for the earlier engine.
        _ = new HeadlessHost(new Engine(), 1.0 / 60.0);
        var next = GamePool.Instance;
        Assert.NotSame(pool, next);
        Assert.Empty(next.gameList);
    }
}
