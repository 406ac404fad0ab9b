/*
 * Checks what a line gains by running through diamonds and crowns, and how a run is put back to a
 * crown after a death. The pick-up tests drive a LevelRig line through triggers or call a trigger
 * handler directly. The revive tests mostly start from the nested Revive class, which plays a run
 * up to its death on a wall and leaves the continue screen open to be accepted or refused. Others
 * put a crown into the line's first slot by hand and call GoToEaster. Outcomes are read from the
 * line, camera, song, timeline and stored preferences.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

public class CollectibleTests
{
    /// <summary>
    /// The two effects are created detached, so GameObject.Find sees them only once a pick-up has
    /// spawned them. That is how the tests tell whether effects appeared.
    /// </summary>
    static pick_diamond Diamond(LevelRig rig, Vector3 at)
    {
        var d = LevelRig.Trigger<pick_diamond>(at, new Vector3(1f, 1f, 1f));
        d.GameObject.AddComponent<MeshRenderer>();
        d.MainLine = rig.Line;
        d.remains = GameObject.CreateDetached("remains");
        d.PickDiamondEffect = GameObject.CreateDetached("sparkle");
        return d;
    }

    /// <summary>
    /// The icon starts with an alpha of 0, so a lit icon can be told by its alpha reaching 1. The
    /// name keeps several crowns and their icons apart.
    /// </summary>
    static pick_crown Crown(LevelRig rig, Vector3 at, string name = "crown")
    {
        var c = LevelRig.Trigger<pick_crown>(at, new Vector3(1f, 1f, 1f));
        c.GameObject.Name = name;
        c.GameObject.AddComponent<MeshRenderer>();
        c.MainLine = rig.Line.GameObject;
        var icon = new GameObject(name + " icon");
        icon.Transform.Position = new Vector3(-10f, 10f, 0f);
        var iconRenderer = icon.AddComponent<MeshRenderer>();
        iconRenderer.Material.Color = new Platform.Color(1f, 1f, 1f, 0f);
        c.crown_icon = icon;
        return c;
    }

    static Collider LineCollider(LevelRig rig) => rig.Line.GetComponent<Collider>()!;

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void A_diamond_counts_once_and_spawns_its_effects_only_on_quality_3_to_6(int quality, bool effects)
    {
        var rig = new LevelRig();
        Store.SetInt(Platform.Storage.PreferenceKeys.QualityLevelKey, quality);
        var d = Diamond(rig, new Vector3(0f, 0.5f, 3f));
        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.LinePosition.Z > 4f, 120));
        Assert.Equal(1, rig.Line.PickDiamondCount);
        Assert.False(d.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(effects, GameObject.Find("remains") is not null);
        Assert.Equal(effects, GameObject.Find("sparkle") is not null);

        // The handler is called by hand because the line has already passed. The diamond is hidden
        // but still exists, so it has to refuse a second count itself.
        d.OnTriggerEnter(LineCollider(rig)); // entered again
        Assert.Equal(1, rig.Line.PickDiamondCount);
    }

    [Fact]
    public void Only_a_line_picks_a_diamond()
    {
        var rig = new LevelRig();
        // Far to the side of the line's path, so only the call below can touch it.
        var d = Diamond(rig, new Vector3(30f, 0.5f, 0f));
        rig.Frames();
        var rock = new GameObject("rock");
        d.OnTriggerEnter(rock.AddComponent<BoxCollider>());
        Assert.Equal(0, rig.Line.PickDiamondCount);
        Assert.True(d.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Crowns_fill_the_slots_in_order_light_their_icons_and_send_an_effect_to_them()
    {
        var rig = new LevelRig();
        // The line runs along +z, so the z positions set the order in which the crowns are picked.
        var c1 = Crown(rig, new Vector3(0f, 0.5f, 2f), "c1");
        var c2 = Crown(rig, new Vector3(0f, 0.5f, 4f), "c2");
        var c3 = Crown(rig, new Vector3(0f, 0.5f, 6f), "c3");
        var c4 = Crown(rig, new Vector3(0f, 0.5f, 8f), "c4");
        c1.CrownEffect = GameObject.CreateDetached("flyer");
        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.Line.Crown1 is not null, 120));
        var flyer = GameObject.Find("flyer");
        Assert.NotNull(flyer);
        Assert.False(c1.GetComponent<MeshRenderer>()!.Enabled);
        // The starting distance is kept because the flight is judged by the share of it that is
        // left.
        float start = Vector3.Distance(flyer!.Transform.Position, c1.crown_icon!.Transform.Position);
        rig.Seconds(0.9);
        // Easing out over 1.5 s: past three quarters of the way at 0.9 s; destroyed at 1 s, before it arrives.
        Assert.True(Vector3.Distance(flyer.Transform.Position, c1.crown_icon.Transform.Position) < start / 4f);
        rig.Seconds(0.2);
        Assert.True(flyer.IsDestroyed);
        rig.Seconds(1.0);
        // Two seconds after the pick-up the icon has gone from an alpha of 0 to fully opaque.
        Assert.Equal(1f, c1.crown_icon.GetComponent<MeshRenderer>()!.Material.Color.A, 3);

        Assert.True(rig.Host.RunUntil(() => rig.LinePosition.Z > 9f, 120));
        Assert.Same(c1.GameObject, rig.Line.Crown1);
        Assert.Same(c2.GameObject, rig.Line.Crown2);
        Assert.Same(c4.GameObject, rig.Line.Crown3); // a fourth replaces the third
        // Four crowns were picked, but the count comes from the three slots and stays at 3.
        Assert.Equal(3, rig.Line.GetPickCrownCount());
        _ = c3;
    }

    /// <summary>A run that picked two crowns and a diamond, then died on a wall.</summary>
    sealed class Revive
    {
        /// <summary>
        /// Plays the run while it is being constructed, so a test receives it already dead. Along z
        /// it meets the diamonds at 2 and 3, the crowns at 4 and 5, and the wall at 8. A negative
        /// delay lets the song lead the line.
        /// </summary>
        public Revive(float delay = 0f)
        {
            Rig = new LevelRig(songSeconds: 60f, delay: delay);
            var rig = Rig;
            rig.Line.TimeLineOn = true;
            Listed = Diamond(rig, new Vector3(0f, 0.5f, 2f));
            Unlisted = Diamond(rig, new Vector3(0f, 0.5f, 3f));
            First = Crown(rig, new Vector3(0f, 0.5f, 4f), "first");
            Latest = Crown(rig, new Vector3(0f, 0.5f, 5f), "latest");
            foreach (var c in new[] { First, Latest })
            {
                c.FollowCamera = rig.Follow;
                c.TimeLineOn = true;
                c.ActivePos = true;
                c.OnXY = true;
                c.ActiveRot = true;
                c.ActiveOffset = true;
            }

            // The checkpoint is at z = 4.5 and the crown itself at 5, so a position check can tell
            // the two apart. The heading of 90 degrees about y points along +x, away from the
            // direction of the first run.
            Latest.Resurrection_position = new Vector3(0f, 0.5f, 4.5f);
            Latest.Resurrection_FoWard = new Vector3(0f, 90f, 0f);
            Latest.Resurrection_Audio_Time = 30f;
            Latest.Resurrection_Percentage = 40;
            Latest.CamPos = new Vector3(-5f, 12f, -5f);
            Latest.CamRot = new Vector3(50f, 30f, 0f);
            Latest.Distance = 25f;
            Latest.HeightTime = 3f;
            Latest.pivotOffset = new Vector3(1f, 2f, 3f);
            Latest.OffsetTime = 7f;
            // Only one of the two diamonds picked is listed, so a test can see which ones a revive
            // brings back.
            Latest.Diamonds = [Listed];

            var wall = LevelRig.Box("Wall", new Vector3(0f, 0.5f, 8f), new Vector3(6f, 3f, 1f));
            wall.Tag = "Wall";

            Accept = rig.ContinueTab.AddComponent<Continue>();
            Accept.MainLine = rig.Line;
            Accept.ContinueUI = rig.ContinueTab;
            Refuse = rig.ContinueTab.AddComponent<ExitContinue>();
            Refuse.MainLine = rig.Line;
            Refuse.ContinueUI = rig.ContinueTab;

            rig.StartRun();
            // The wall has to end the run within 240 frames. The continue screen must then be up,
            // because both buttons under test sit on it.
            Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 240));
            Assert.True(rig.ContinueTab.ActiveSelf);
            rig.Seconds(1.0);
        }

        public LevelRig Rig { get; }
        public pick_diamond Listed { get; }
        public pick_diamond Unlisted { get; }
        public pick_crown First { get; }
        public pick_crown Latest { get; }
        public Continue Accept { get; }
        public ExitContinue Refuse { get; }
    }

    [Fact]
    public void Accepting_the_revive_puts_everything_back_to_the_latest_crown()
    {
        var r = new Revive();
        var rig = r.Rig;
        var line = rig.Line;
        Assert.Equal(2, line.PickDiamondCount);
        // Taken before the click, because the revive empties Way and clears LineBody. The old
        // pieces could not be checked for removal afterwards.
        var oldTrail = line.Way.Append(line.LineBody!).ToList();
        rig.Follow.Enabled = false; // as a fall zone leaves it

        r.Accept.Click();

        Assert.True(rig.Follow.Enabled);
        Assert.False(rig.ContinueTab.ActiveSelf);
        Assert.True(rig.PauseTab.ActiveSelf);
        Assert.True(r.Latest.used);
        Assert.False(r.First.used);
        Assert.Equal(new Vector3(0f, 0.5f, 4.5f), rig.LinePosition);
        Assert.Equal(new Vector3(0f, 90f, 0f), line.NowForward);
        Assert.Equal(90f, line.Transform.EulerAngles.Y, 2);
        Assert.Equal(40, line.NowPercentage);
        Assert.False(line.Over);
        // The line is put back but does not run: it waits for a tap, with the song and timeline
        // set to 30 s and standing still.
        Assert.False(line.start);
        Assert.False(line.DelayStart);
        Assert.True(line.Is_Stop);
        Assert.False(line.PercentageStop);
        Assert.True(line.canuse);
        Assert.False(rig.Body.IsKinematic);
        Assert.Empty(line.Way);
        Assert.Null(line.LineBody);
        Assert.Equal(30f, rig.Song.Time, 3);
        Assert.False(rig.Song.IsPlaying);
        Assert.Equal(30f, rig.Timeline.Time, 3);

        // The camera and its targets take the checkpoint's values.
        Assert.Equal(0f, rig.Follow.needtime);
        Assert.Equal(new Vector3(-5f, 12f, -5f), rig.Follow.position);
        Assert.Equal(25f, rig.Follow.TargetDistance);
        Assert.Equal(3f, rig.Follow.HeightTime);
        // The axes cross over here: targetX takes the y of CamRot (30) and targetY takes its x
        // (50). The yaw and pitch checked further down follow the same pairing.
        Assert.Equal(30f, rig.Follow.targetX);
        Assert.Equal(50f, rig.Follow.targetY);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Follow.pivotOffset);
        Assert.Equal(7f, rig.Follow.OffsetTime);

        // Only the listed diamond comes back; the count starts again from 0.
        Assert.Equal(0, line.PickDiamondCount);
        Assert.True(r.Listed.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(r.Unlisted.GetComponent<MeshRenderer>()!.Enabled);
        // Two crowns were picked and the latest is now spent, so one counts.
        Assert.Equal(1, line.GetPickCrownCount());
        // The trail pieces are checked a few frames later, and the timeline has gone back to being
        // held by then.
        rig.Frames(3);
        Assert.All(oldTrail, p => Assert.True(p.IsDestroyed));
        Assert.False(rig.Timeline.IsPlaying); // shown for a moment, then held
        Assert.Equal(30f, rig.Timeline.Time, 3);
        Assert.Equal(30f, rig.Follow.Current.Yaw, 2); // a needtime of 0 snaps the angles
        Assert.Equal(50f, rig.Follow.Current.Pitch, 2);
        rig.Seconds(1.0);
        // The spent crown's icon fades out again, while the icon of the unspent one stays lit.
        Assert.Equal(0f, r.Latest.crown_icon!.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
        Assert.Equal(1f, r.First.crown_icon!.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
        Assert.Equal(new Vector3(0f, 0.5f, 4.5f), rig.LinePosition, new NearVector(0.05f));
    }

    [Fact]
    public void After_a_revive_the_next_tap_starts_the_run_at_once_with_the_song_from_the_checkpoint()
    {
        var r = new Revive();
        var rig = r.Rig;
        r.Accept.Click();
        rig.Frames(5);
        // Five frames without a tap must not set the line running.
        Assert.False(rig.Line.touch_start && rig.Line.start);

        rig.Tap();
        Assert.True(rig.Line.start);
        Assert.True(rig.Song.IsPlaying);
        Assert.True(rig.Timeline.IsPlaying);
        // The song goes on from the checkpoint's 30 s and not from its beginning; the margin
        // allows for what plays during the tap.
        Assert.InRange(rig.Song.Time, 30f, 30.1f);
        float x = rig.LinePosition.X;
        rig.Frames(10);
        Assert.True(rig.LinePosition.X > x); // runs on along its checkpoint heading (+x)
        rig.Frames(30);
        // The pause screen that came up with the revive is gone 40 frames after the tap.
        Assert.False(rig.PauseTab.ActiveSelf);
    }

    [Fact]
    public void With_the_song_leading_a_revive_plays_the_song_from_that_much_earlier_and_the_line_is_in_step_at_once()
    {
        var r = new Revive(delay: -0.2f);
        var rig = r.Rig;
        r.Accept.Click();
        // The checkpoint's moment until the run sets off.
        Assert.Equal(30f, rig.Timeline.Time, 3);
        Assert.Equal(30f, rig.Song.Time, 3);
        rig.Frames(2);
        rig.Tap();
        // The song goes back by the delay; the timeline stays with the line, as far ahead of the song as
        // the delay (and the frame a timeline runs in the frame it starts).
        Assert.InRange(rig.Song.Time, 29.8f, 29.85f);
        Assert.InRange(rig.Timeline.Time, 30f, 30.05f); // not reset to the delay after a revive
        // The timeline leads the song by the 0.2 s delay, plus at most one frame, with a
        // millisecond of tolerance on either side.
        Assert.InRange(rig.Timeline.Time - rig.Song.Time, 0.2f - 0.001f, 0.2f + LevelRig.Dt + 0.001f);
        // No fast start: the line already stands where the song wants it.
        Assert.Equal(rig.Line.Speed, rig.Line.MovingSpeed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.3f)]
    [InlineData(0.3f)]
    public void A_revive_sets_off_at_the_speed_the_line_had_at_the_crown_not_the_one_it_died_at(float delay)
    {
        var r = new Revive(delay);
        var rig = r.Rig;
        // Nothing on this course changes the speed between the crown and the wall, so the value
        // read after the death is still the one the line had at the crown.
        float atCrown = rig.Line.Speed;
        // A speed trigger passed after the crown, before the death.
        rig.Line.Speed = atCrown + 1.3f;
        r.Accept.Click();
        Assert.Equal(atCrown, rig.Line.Speed);
        rig.Tap();
        // Half a second of running shows that the later speed does not come back, and that
        // MovingSpeed is not left at a catch-up pace for either sign of the delay.
        rig.Seconds(0.5);
        Assert.Equal(atCrown, rig.Line.Speed);
        Assert.Equal(atCrown, rig.Line.MovingSpeed);
    }

    [Fact]
    public void A_revive_always_uses_the_latest_crown_even_when_it_was_spent()
    {
        var r = new Revive();
        var rig = r.Rig;
        r.Accept.Click();
        Assert.Equal(1, rig.Line.GetPickCrownCount());

        rig.Tap();
        // Ends the run directly, without a wall. The latest crown is already spent by now, yet the
        // second revive goes to its checkpoint again and leaves the first one unused.
        rig.Line.GameOver(false, true);
        Assert.True(rig.ContinueTab.ActiveSelf); // Crown1 is still set
        r.Accept.Click();
        Assert.Equal(new Vector3(0f, 0.5f, 4.5f), rig.LinePosition);
        Assert.False(r.First.used);
    }

    [Fact]
    public void Refusing_the_revive_shows_the_result_with_the_run_as_it_ended_and_stores_it()
    {
        var r = new Revive();
        var rig = r.Rig;
        // Read before the click, so the stored percentage is compared with the one the run had
        // when it ended.
        int percent = rig.Line.NowPercentage;
        r.Refuse.click();
        Assert.False(rig.ContinueTab.ActiveSelf);
        Assert.True(rig.OverTab.ActiveSelf);
        Assert.Equal("2/10", rig.Result.DiamondLabel!.text);
        Assert.Equal(percent, Store.GetInt("T1_Percentage"));
        Assert.Equal(2, Store.GetInt("T1_Diamond"));
        // The run picked two crowns, yet refusing the revive stores no crown entry. Only the
        // percentage and the diamonds are written.
        Assert.False(Store.HasKey("T1_Crown"));
        // The result screen is active at once, but it needs the second that follows to fade in
        // fully.
        rig.Seconds(1.0);
        Assert.Equal(1f, rig.OverTab.GetComponent<Platform.UI.CanvasGroup>()!.Alpha, 3);
    }

    /// <summary>
    /// Carries the lyrics timeline for the test below; the crown is given this behaviour through
    /// its lrc field.
    /// </summary>
    sealed class Lyrics : Behaviour
    {
        public Platform.Animation.TimelinePlayer? LrcTimeLine;
    }

    [Fact]
    public void A_revive_rewinds_the_lyrics_and_puts_the_guide_marks_back()
    {
        var rig = new LevelRig(songSeconds: 60f);
        var lyrics = new GameObject("lyrics").AddComponent<Lyrics>();
        lyrics.LrcTimeLine = lyrics.GameObject.AddComponent<Platform.Animation.TimelinePlayer>();
        lyrics.LrcTimeLine.Timeline = new Platform.Animation.Timeline { Duration = 100f };
        var guides = new GameObject("guides").AddComponent<Guide.GuideManager>();
        var mark = new GameObject("mark") { Tag = "ydx" };
        var markMesh = mark.AddComponent<MeshRenderer>();
        // Together with Used below, this puts the mark in the state of one already passed: hidden
        // and spent. The revive has to undo both.
        markMesh.Enabled = false;
        var fired = mark.AddComponent<Guide.Yindaoxian>();
        fired.Used = true;
        // Out of the line's reach, so it is never picked up by running. It is put into the Crown1
        // slot by hand further down.
        var crown = Crown(rig, new Vector3(30f, 0f, 30f));
        crown.lrc = lyrics;
        crown.lrcNO = true;
        crown._GuideManager = guides;
        crown.Resurrection_Audio_Time = 12f;
        rig.Line.GuideLine = true;
        rig.StartRun();
        rig.Line.Crown1 = crown.GameObject;
        rig.Line.GameOver(false, true);
        rig.Line.GoToEaster();
        Assert.Equal(12f, lyrics.LrcTimeLine.Time, 3);
        Assert.False(fired.Used);
        Assert.True(markMesh.Enabled);
        // The rewind may show the lyrics for a moment, so whether they are held is checked two
        // frames later.
        rig.Frames(2);
        Assert.False(lyrics.LrcTimeLine.IsPlaying);
    }

    /// <summary>
    /// With the follow camera on, the revive writes the checkpoint's position into the follow
    /// component and sets needtime to 0. With it off, the position and angles go straight to the
    /// camera's transform.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_without_the_angle_targets_or_with_an_animated_camera_puts_the_camera_back_its_own_way(bool followed)
    {
        var rig = new LevelRig(songSeconds: 60f);
        rig.Line.NoAniCam = followed;
        var crown = Crown(rig, new Vector3(30f, 0f, 30f));
        crown.Camera = rig.Follow.GameObject;
        crown.FollowCamera = rig.Follow;
        crown.ActivePos = true;
        crown.ActiveRot = true;
        // The switch that lets a checkpoint overwrite the distance and angle targets. With it off,
        // the crown's distance of 25 and its angles must not reach them.
        crown.OnXY = false;
        crown.CamPos = new Vector3(-5f, 12f, -5f);
        crown.CamRot = new Vector3(50f, 30f, 0f);
        crown.Distance = 25f;
        rig.StartRun();
        if (!followed)
        {
            rig.Follow.Enabled = false; // an animated camera
        }

        rig.Line.Crown1 = crown.GameObject;
        rig.Line.GameOver(false, true);
        rig.Line.GoToEaster();

        var f = rig.Follow;
        // The targets stay as they were without OnXY.
        Assert.Equal((20f, 45f, 60f), (f.TargetDistance, f.targetX, f.targetY));
        if (followed)
        {
            Assert.Equal(0f, f.needtime);
            Assert.Equal(new Vector3(-5f, 12f, -5f), f.position);
        }
        else
        {
            Assert.Equal(1f, f.needtime);
            Assert.Equal(new Vector3(-5f, 12f, -5f), f.Transform.Position);
            // Compared with a tolerance, since angles read back from a rotation can differ
            // slightly from those set.
            Assert.Equal(new Vector3(50f, 30f, 0f), f.Transform.EulerAngles, new NearVector(0.01f));
        }
    }

    /// <summary>Vectors equal within a distance.</summary>
    sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearness cannot be hashed, so
        /// they are given the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
