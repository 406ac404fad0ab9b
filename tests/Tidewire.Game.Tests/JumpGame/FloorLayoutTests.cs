/*
 * Builds long courses by calling the manager's NextFloor directly, with no physics or jumps, and
 * measures each step. The spaces between edges and the distances between centres are gathered over
 * 20 seeds of 150 floors, and their extremes are checked at the end. Widths are read from the
 * active floors in the shared GamePool, so a pair has to be measured right after it is placed.
 */
using System.Numerics;
using Tidewire.Game.JumpGame;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>Where the manager puts each next floor, over thousands of floors and many seeds.</summary>
public sealed class FloorLayoutTests
{
    readonly JumpRig rig = new();

    /// <summary>The space between the edges of the floor the course is on and the one placed after it.</summary>
    static float SpaceBetween(Vector3 now, Vector3 next)
    {
        // Single throws unless exactly one active floor stands at the spot, so a missing or
        // doubled floor fails the test too.
        float width(Vector3 at) => GamePool.Instance.GetActiveObjectAll("floor")
            .Single(f => Vector2.Distance(new(f.Transform.Position.X, f.Transform.Position.Z), new(at.X, at.Z)) < 0.001f)
            .Transform.LocalScale.X;
        return Across(now, next) - ((width(now) + width(next)) * 0.5f);
    }

    static float Across(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// The least space is the ball's diameter plus 0.25: a radius of 0.5 gives 1.25, and 1 gives
    /// 2.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.25f)]
    [InlineData(1f, 2.25f)]
    public void No_space_between_two_floors_is_narrower_than_the_character_and_a_bit(float characterRadius, float leastSpace)
    {
        var template = JumpRig.FloorAt(0f, 0f, 1f).Transform.Parent!.GameObject;
        template.SetActive(false);
        var character = new GameObject("Player");
        character.SetActive(false);
        character.AddComponent<SphereCollider>().Radius = characterRadius;
        rig.Manager.floor = template;
        rig.Manager.Player = character;

        var spaces = new List<float>();
        var gaps = new List<float>();
        for (int seed = 1; seed <= 20; seed++)
        {
            // Seeding before GameStart makes the course repeatable for each seed.
            JumpRandom.Reseed(seed);
            rig.Manager.GameStart();
            for (int i = 0; i < 150; i++)
            {
                // The first floor is the one the run starts on.
                var now = i == 0 ? rig.Manager.nowFloor : rig.Manager.nextFloor;
                rig.Manager.NextFloor(now);
                var next = rig.Manager.nextFloor;
                Assert.True(now.X == next.X || now.Z == next.Z, $"{now} to {next} is not along x or z");
                spaces.Add(SpaceBetween(now, next));
                gaps.Add(Across(now, next));
            }
        }

        Assert.True(spaces.Min() >= leastSpace - 0.0001f, $"narrowest space {spaces.Min()}");
        Assert.InRange(gaps.Min(), 3f, 6f);
        // The widest distance must come close to 6, which shows that the range is used up to its
        // upper end.
        Assert.InRange(gaps.Max(), 5.9f, 6f);
    }
}
