/*
 * Plays runs to their end at a wall, in a fall zone or at the finish, and checks what the line,
 * the panels, the HUD and the stored T1_ values say afterwards. A typical test builds a LevelRig,
 * places obstacles or triggers with the helpers, starts the run and steps the host until a
 * condition holds or a frame limit is reached. Crowns held by the line decide whether a failed run
 * offers the revive panel or the result panel. Other tests cover how the percentage counts, pauses
 * in the air and freezes.
 */
using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Level;

public class RunEndTests
{
    /// <summary>
    /// Needs a CanvasGroup on the panel and fails without one. Panels become active first and fade
    /// in afterwards, so ActiveSelf and this value are checked separately.
    /// </summary>
    static float Alpha(GameObject panel) => panel.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>A crown the line holds, not yet spent.</summary>
    static GameObject HeldCrown(LevelRig rig, string name = "crown")
    {
        // The crown only becomes held when the caller puts it in one of the line's Crown slots.
        // Its used flag is left untouched, and that is what makes it count.
        var crown = new GameObject(name);
        crown.AddComponent<pick_crown>().MainLine = rig.Line.GameObject;
        return crown;
    }

    /// <summary>
    /// The "Wall" tag is set by hand after the box is made. The box is 6 wide, so a line running
    /// straight along +z from x = 0 meets it.
    /// </summary>
    static GameObject Wall(float z)
    {
        var wall = LevelRig.Box("Wall", new Vector3(0f, 0.5f, z), new Vector3(6f, 3f, 1f));
        wall.Tag = "Wall";
        return wall;
    }

    /// <summary>A fall zone under the track, wired to the rig's line and panels.</summary>
    static void FallZone(LevelRig rig, float size = 400f)
    {
        // The slab is 2 thick around y = -5, so it reaches from -4 down to -6. The default width
        // of 400 keeps a line that runs on while falling above the zone.
        var zone = LevelRig.Trigger<CameraStop>(new Vector3(0f, -5f, 0f), new Vector3(size, 2f, size));
        zone.MainLine = rig.Line;
        zone.OverTab = rig.OverTab;
        zone.ContinueTab = rig.ContinueTab;
    }

    /// <summary>
    /// With no crown the run is finally over, so this path both shows the result and writes the
    /// percentage.
    /// </summary>
    [Fact]
    public void Hitting_a_wall_without_a_crown_kills_freezes_and_shows_the_result_with_the_percentage_stored()
    {
        var rig = new LevelRig(songSeconds: 10f);
        // Find does not see a detached object, so a "death" found after the crash is a copy that
        // the line spawned from this template.
        var death = GameObject.CreateDetached("death");
        rig.Line.die_effect = death;
        Wall(6f);
        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 120));

        var line = rig.Line;
        Assert.True(line.Is_Stop);
        Assert.True(rig.Body.IsKinematic);
        Assert.False(line.isAlive);
        Assert.True(line.PercentageStop);
        // Kept from the moment of death, to be compared with the panel, the store and the line's
        // own value a second later.
        int percent = line.NowPercentage;
        Assert.InRange(percent, 4, 6); // about half a second of a ten-second song
        var effect = GameObject.Find("death");
        Assert.NotNull(effect);

        Assert.True(rig.OverTab.ActiveSelf);
        Assert.False(rig.ContinueTab.ActiveSelf);
        // Read right after the crash, when the panel is already active but its fade has barely
        // begun.
        Assert.InRange(Alpha(rig.OverTab), 0f, 0.1f);
        Assert.Equal(percent + "%", rig.Result.ProgressText!.text);
        Assert.Equal(percent, Store.GetInt("T1_Percentage"));
        // The absence of the key is checked, since a default value could not tell "never written"
        // from "written as not won".
        Assert.False(Store.HasKey("T1_Wined"));

        float z = rig.LinePosition.Z;
        rig.Seconds(1.0);
        Assert.Equal(1f, Alpha(rig.OverTab), 3);
        // Exact equality is intended: the body is kinematic after the crash and must not creep at
        // all.
        Assert.Equal(z, rig.LinePosition.Z);
        Assert.Equal(percent, line.NowPercentage);
        Assert.True(rig.Song.Volume < 0.85f);
        rig.Seconds(9.0);
        // By now ten seconds have passed since the death, and the spawned effect must have removed
        // itself.
        Assert.True(effect!.IsDestroyed);
    }

    /// <summary>
    /// The line's trail is a chain of pieces: LineBody is the one being drawn and Way holds the
    /// finished ones. A contact closes the current piece and opens another at the line's position.
    /// </summary>
    [Fact]
    public void A_wall_contact_starts_a_new_piece_where_the_line_stopped_and_contacts_after_the_end_start_none()
    {
        var rig = new LevelRig();
        var wall = Wall(6f);
        var landing = GameObject.CreateDetached("landing");
        rig.Line.jump_effect = landing;
        rig.StartRun();
        var first = rig.Line.LineBody!;
        Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 120));

        var atWall = rig.Line.LineBody!;
        Assert.NotSame(first, atWall);
        Assert.Equal([first], rig.Line.Way);
        Assert.Equal(rig.LinePosition, atWall.Transform.Position);
        Assert.Null(GameObject.Find("landing")); // a wall is not a landing

        // The line is over: a further contact neither starts a piece nor spawns an effect.
        var hit = new Platform.Physics.Collision(wall.GetComponent<Platform.Physics.Collider>()!, [], Vector3.Zero);
        // The handler is called directly with an empty contact list, because the stopped line no
        // longer runs into anything by itself.
        rig.Line.OnCollisionEnter(hit);
        Assert.Same(atWall, rig.Line.LineBody);
        Assert.Single(rig.Line.Way);
        Assert.Null(GameObject.Find("landing"));
    }

    [Fact]
    public void A_wall_with_no_clip_set_is_harmless()
    {
        var rig = new LevelRig();
        rig.Line.No_Clip = true;
        Wall(6f);
        rig.StartRun();
        // Without the flag the line meets a wall at z = 6 after about half a second, so one second
        // takes it well past that point.
        rig.Seconds(1.0);
        Assert.False(rig.Line.Over);
        Assert.False(rig.OverTab.ActiveSelf);
    }

    /// <summary>
    /// A held crown turns the same crash into an offer: the continue panel opens in place of the
    /// result, and the percentage stays unwritten while the player may still go on.
    /// </summary>
    [Fact]
    public void Hitting_a_wall_with_a_crown_offers_the_revive_and_stores_nothing()
    {
        var rig = new LevelRig();
        Wall(6f);
        rig.StartRun();
        rig.Line.Crown1 = HeldCrown(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 120));
        Assert.True(rig.ContinueTab.ActiveSelf);
        Assert.False(rig.OverTab.ActiveSelf);
        rig.Seconds(1.0);
        Assert.Equal(1f, Alpha(rig.ContinueTab), 3);
        // HasKey is used because GetInt would return a number for a missing key as well.
        Assert.False(Store.HasKey("T1_Percentage"));
    }

    [Fact]
    public void A_second_end_of_run_while_the_result_is_shown_changes_nothing()
    {
        var rig = new LevelRig();
        rig.StartRun();
        rig.Line.GameOver(false, true);
        rig.Seconds(1.0);
        Store.SetInt("T1_Percentage", 0); // would be raised again if stored twice
        // Over is cleared by hand so that this flag cannot be what turns the second call away. The
        // result already on display has to keep the stored 0 and the finished fade as they are.
        rig.Line.Over = false;
        rig.Line.GameOver(false, true);
        Assert.Equal(0, Store.GetInt("T1_Percentage"));
        Assert.Equal(1f, Alpha(rig.OverTab), 3);
    }

    /// <summary>
    /// The two lines refer to each other through Other_Line, and ending one must end its partner
    /// too.
    /// </summary>
    [Fact]
    public void Both_lines_of_a_two_line_level_die_together()
    {
        var rig = new LevelRig();
        var otherObject = new GameObject("Other") { Tag = "line" };
        otherObject.AddComponent<Platform.Physics.Rigidbody>();
        var other = otherObject.AddComponent<MainLine>();
        other.Other_Line = rig.Line;
        other.cube = rig.Cube;
        rig.Line.Other_Line = other;
        rig.StartRun();
        other.PlayerStart();

        // With false as the second argument the run ends without Is_Stop being set, so the body
        // stays non-kinematic. The wall crash above ends with both set.
        rig.Line.GameOver(false, false);
        Assert.True(other.Over);
        Assert.False(other.Is_Stop);
        Assert.False(rig.Body.IsKinematic); // not stopped: left to physics
    }

    /// <summary>
    /// A fall ends the run differently from a crash: Over and Is_Stop stay false and no death
    /// effect appears, yet isAlive is cleared, the percentage freezes and the result is shown.
    /// </summary>
    [Fact]
    public void Entering_the_fall_zone_freezes_the_percentage_stops_the_camera_and_shows_the_result_without_a_death()
    {
        var rig = new LevelRig();
        var death = GameObject.CreateDetached("death");
        rig.Line.die_effect = death;
        rig.Line.TimeLineOn = true;
        FallZone(rig);
        rig.Track.SetActive(false); // nothing under the line
        rig.StartRun();

        Assert.True(rig.Host.RunUntil(() => rig.OverTab.ActiveSelf, 120));
        var line = rig.Line;
        Assert.False(line.Over);
        Assert.False(line.Is_Stop);
        Assert.True(line.PercentageStop);
        Assert.False(line.isAlive);
        Assert.False(rig.Follow.Enabled);
        Assert.False(rig.Timeline.IsPlaying);
        Assert.Null(GameObject.Find("death"));
        Assert.Equal(line.NowPercentage, Store.GetInt("T1_Percentage"));

        float y = rig.LinePosition.Y;
        float z = rig.LinePosition.Z;
        // Ten more frames must carry the line lower and further ahead, which shows that the zone
        // ends the run without holding the body.
        rig.Frames(10);
        Assert.True(rig.LinePosition.Y < y);
        Assert.True(rig.LinePosition.Z > z);
    }

    /// <summary>
    /// Once below the zone the line must come to rest, or it would go on falling for as long as the
    /// result is shown. It then has Is_Stop set while Over remains false.
    /// </summary>
    [Fact]
    public void A_line_fallen_below_the_fall_zone_stops_and_sleeps_there()
    {
        var rig = new LevelRig();
        FallZone(rig);
        rig.Track.SetActive(false);
        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.Body.IsSleeping, 300));
        var at = rig.LinePosition;
        Assert.InRange(at.Y, -7f, -6f); // just past the zone's floor at y = -6
        rig.Seconds(60);
        // Compared exactly after a minute, so even a slow drift of the sleeping body would fail.
        Assert.Equal(at, rig.LinePosition);
        Assert.True(rig.Line.Is_Stop);
        Assert.False(rig.Line.Over);
    }

    [Fact]
    public void A_line_below_a_fall_zone_it_never_entered_keeps_running()
    {
        var rig = new LevelRig();
        FallZone(rig);
        // Line and track move down together by 20, so the line runs on solid ground under the
        // slab. Depth alone must not stop it; it has to have entered the zone first.
        rig.Line.Transform.Position += new Vector3(0f, -20f, 0f);
        rig.Track.Transform.Position += new Vector3(0f, -20f, 0f);
        rig.StartRun();
        float z = rig.LinePosition.Z;
        rig.Seconds(2);
        Assert.False(rig.Body.IsSleeping);
        Assert.True(rig.LinePosition.Z > z + 5f);
    }

    /// <summary>
    /// The crown rule of the wall crash holds for the fall too: the continue panel takes the place
    /// of the result.
    /// </summary>
    [Fact]
    public void The_fall_zone_with_a_crown_offers_the_revive()
    {
        var rig = new LevelRig();
        FallZone(rig);
        rig.Track.SetActive(false);
        rig.StartRun();
        rig.Line.Crown1 = HeldCrown(rig);
        Assert.True(rig.Host.RunUntil(() => rig.ContinueTab.ActiveSelf, 120));
        Assert.False(rig.OverTab.ActiveSelf);
    }

    [Fact]
    public void Only_the_line_counts_in_the_fall_zone()
    {
        var rig = new LevelRig();
        // A zone 40 wide reaches 20 to each side of the centre, so the rock at x = 10 and z = 10
        // drops through it.
        FallZone(rig, 40f);
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(10f, -2f, 10f);
        rock.AddComponent<Platform.Physics.BoxCollider>();
        rock.AddComponent<Platform.Physics.Rigidbody>();
        rig.Frames(60);
        // Below -6 the rock has passed the whole slab, so the checks that follow are made after a
        // real entry.
        Assert.True(rock.Transform.Position.Y < -6f);
        Assert.True(rig.Line.isAlive);
        Assert.False(rig.OverTab.ActiveSelf);
    }

    /// <summary>
    /// Entering the finish releases the camera at once, while the win follows about a second later.
    /// At 0.6 s there is no win yet, and at 0.6 + 0.45 = 1.05 s there is.
    /// </summary>
    [Fact]
    public void Reaching_the_finish_with_two_crowns_wins_after_the_wait_and_glides_the_camera()
    {
        var rig = new LevelRig();
        var finish = LevelRig.Trigger<CameraStopWin>(new Vector3(0f, 0.5f, 5f));
        finish.MainLine = rig.Line;
        finish.Camera = rig.Follow.GameObject;
        finish.ActiveMove = true;
        finish.EndPos = new Vector3(3f, 10f, 3f);
        finish.ActiveRot = true;
        finish.EndRot = new Vector3(30f, 350f, 0f);
        finish.needtime = 0.5f;
        rig.StartRun();
        rig.Line.Crown1 = HeldCrown(rig, "c1");
        rig.Line.Crown2 = HeldCrown(rig, "c2");

        // The follow camera being switched off marks the moment of entry, and the waits below are
        // measured from it.
        Assert.True(rig.Host.RunUntil(() => !rig.Follow.Enabled, 120));
        Assert.False(rig.Line.Win);
        rig.Seconds(0.6);
        // The glide lasts needtime, 0.5 s, so at 0.6 s the camera stands exactly on the end
        // position.
        Assert.Equal(finish.EndPos, rig.Follow.Transform.Position);
        Assert.Equal(350f, rig.Follow.Transform.EulerAngles.Y, 1);
        Assert.False(rig.Line.Win);

        rig.Seconds(0.45);
        var line = rig.Line;
        Assert.True(line.Win);
        Assert.True(line.Is_Stop);
        Assert.False(line.Over);
        Assert.Equal(100, line.NowPercentage);
        Assert.True(rig.OverTab.ActiveSelf);
        Assert.Equal("100%", rig.Result.ProgressText!.text);
        Assert.Equal("true", Store.GetString("T1_Wined"));
        // The number of unspent crowns held at the win is stored, here both of them.
        Assert.Equal(2, Store.GetInt("T1_Crown"));
        Assert.Equal(100, Store.GetInt("T1_Percentage"));
        rig.Seconds(1.0);
        Assert.InRange(Alpha(rig.OverTab), 0.5f, 0.95f); // fading in over 2 s
        rig.Seconds(1.1);
        Assert.Equal(1f, Alpha(rig.OverTab), 3);
        Assert.True(rig.Song.IsPlaying);
    }

    /// <summary>
    /// The finish lies far from the line and its handler is called with an untagged rock. Input,
    /// the follow camera and the win react to whatever enters, while the glide needs the line
    /// itself.
    /// </summary>
    [Fact]
    public void Anything_entering_the_finish_takes_input_away_and_brings_the_win_but_only_the_line_glides_the_camera()
    {
        var rig = new LevelRig();
        var finish = LevelRig.Trigger<CameraStopWin>(new Vector3(40f, 0.5f, 40f));
        finish.MainLine = rig.Line;
        finish.Camera = rig.Follow.GameObject;
        finish.ActiveMove = true;
        finish.EndPos = new Vector3(3f, 10f, 3f);
        finish.needtime = 0.1f;
        rig.StartRun();
        var rock = new GameObject("rock").AddComponent<Platform.Physics.BoxCollider>();
        finish.OnTriggerEnter(rock);
        Assert.False(rig.Line.canuse);
        Assert.False(rig.Follow.Enabled);
        var cameraAt = rig.Follow.Transform.Position;

        rig.Seconds(0.9);
        Assert.False(rig.Line.Win);
        // The glide would take only 0.1 s, so an unchanged position after 0.9 s means it never
        // began.
        Assert.Equal(cameraAt, rig.Follow.Transform.Position);
        rig.Seconds(0.15);
        Assert.True(rig.Line.Win);
        Assert.True(rig.OverTab.ActiveSelf);
        Assert.Equal("true", Store.GetString("T1_Wined"));
        Assert.False(Store.HasKey("T1_Crown")); // no crown held: the best of 0 is not written
    }

    [Fact]
    public void A_finish_without_a_camera_pose_needs_no_camera_to_bring_the_win()
    {
        var rig = new LevelRig();
        // Collects errors and exceptions that reach the engine's log, so a failure inside a
        // callback is noticed even if the win still arrives.
        var errors = new List<LogEntry>();
        rig.Engine.LogReceived += e =>
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                errors.Add(e);
            }
        };
        // Camera is left unset and neither ActiveMove nor ActiveRot is switched on, so the finish
        // has to get by without touching a camera.
        var finish = LevelRig.Trigger<CameraStopWin>(new Vector3(0f, 0.5f, 5f));
        finish.MainLine = rig.Line;
        rig.StartRun();

        Assert.True(rig.Host.RunUntil(() => rig.Line.Win, 240));
        Assert.Empty(errors);
        Assert.True(rig.OverTab.ActiveSelf);
        Assert.Equal("true", Store.GetString("T1_Wined"));
    }

    [Fact]
    public void Both_lines_reaching_the_finish_win_once()
    {
        var rig = new LevelRig();
        // The finish is 20 wide so that the second line, running at x = 5, crosses it as well.
        var finish = LevelRig.Trigger<CameraStopWin>(new Vector3(0f, 0.5f, 5f), new Vector3(20f, 3f, 1f));
        finish.MainLine = rig.Line;
        finish.Camera = rig.Follow.GameObject;
        var otherObject = new GameObject("Other") { Tag = "line" };
        otherObject.Transform.Position = new Vector3(5f, 0.5f, -3f); // reaches the finish 0.3 s later
        otherObject.AddComponent<Platform.Physics.BoxCollider>();
        otherObject.AddComponent<Platform.Physics.Rigidbody>();
        var other = otherObject.AddComponent<MainLine>();
        other.Other_Line = rig.Line;
        other.cube = rig.Cube;
        other.Speed = 2f;
        rig.Line.Other_Line = other;
        rig.StartRun();
        other.PlayerStart();

        Assert.True(rig.Host.RunUntil(() => rig.Line.Win, 240));
        Store.SetInt("T1_Percentage", 0); // a second win would store 100 again
        // The other line arrives 0.3 s later, so a second win would come about 0.3 s after the
        // first and fall well inside this second.
        rig.Seconds(1.0);
        Assert.Equal(0, Store.GetInt("T1_Percentage"));
    }

    [Fact]
    public void Crowns_held_exclude_spent_ones()
    {
        var rig = new LevelRig();
        rig.Frames();
        Assert.Equal(0, rig.Line.GetPickCrownCount());
        rig.Line.Crown1 = HeldCrown(rig, "c1");
        rig.Line.Crown2 = HeldCrown(rig, "c2");
        rig.Line.Crown3 = HeldCrown(rig, "c3");
        Assert.Equal(3, rig.Line.GetPickCrownCount());
        // Spending a crown leaves it in its slot; only the flag takes it out of the count, from 3
        // to 2.
        rig.Line.Crown3.GetComponent<pick_crown>()!.used = true;
        Assert.Equal(2, rig.Line.GetPickCrownCount());
    }

    /// <summary>
    /// In a song of 150 s one percent is 1.5 s. The counting beat runs from level load and not from
    /// the start of the run, so the first percent can come sooner than 1.5 s after the tap.
    /// </summary>
    [Fact]
    public void The_percentage_advances_every_hundredth_of_the_song_while_running_and_shows_the_value_it_reached()
    {
        var rig = new LevelRig(songSeconds: 150f);
        rig.Frames();
        Assert.Equal("0%", rig.PercentLabel.text);
        rig.Seconds(3.0);
        Assert.Equal(0, rig.Line.NowPercentage); // not started: only shown

        // The line is made ready by hand, so the run begins with the tap just after 3.0 s on the
        // level's clock.
        rig.Line.touch_start = true;
        rig.Line.done = true;
        rig.Tap();
        // Calls come at 0, 1.5, 3.0 ... from level load; the next is at 4.5 s.
        rig.Host.RunUntil(() => rig.Line.NowPercentage == 1, 200);
        // The tolerance of 0.02 s leaves room for the frame in which the call falls due.
        Assert.Equal(4.5, rig.Host.Elapsed, 0.02);
        Assert.Equal("1%", rig.PercentLabel.text);
        rig.Seconds(1.5);
        Assert.Equal(2, rig.Line.NowPercentage);
        Assert.Equal("2%", rig.PercentLabel.text);

        rig.Line.PC();
        // Six seconds cover four intervals of 1.5 s, so a count still running would have gone from
        // 2 to 6.
        rig.Seconds(6.0);
        Assert.Equal(2, rig.Line.NowPercentage);
        rig.Line.PC();

        // This flag holds the number by itself: two further intervals pass and both the value and
        // the label stay at 2.
        rig.Line.PercentageStop = true;
        rig.Seconds(3.0);
        Assert.Equal(2, rig.Line.NowPercentage);
        Assert.Equal("2%", rig.PercentLabel.text);
    }

    /// <summary>What the player is shown and what is kept: the HUD, the result panel, the stored best.</summary>
    static (string Hud, string Panel, int Stored, int Now) Numbers(LevelRig rig) =>
        (rig.PercentLabel.text, rig.Result.ProgressText!.text, Store.GetInt("T1_Percentage"), rig.Line.NowPercentage);

    /// <summary>
    /// Compares the four places as one tuple, so a mismatch reports them side by side. An expected
    /// 5 means "5%" on the HUD and the panel, and 5 in the store and on the line.
    /// </summary>
    static void AssertOneNumber(LevelRig rig, int expected)
    {
        Assert.Equal((expected + "%", expected + "%", expected, expected), Numbers(rig));
    }

    [Fact]
    public void A_death_on_a_wall_shows_and_stores_one_percentage_frozen_at_the_death()
    {
        var rig = new LevelRig(songSeconds: 10f);
        Wall(6f);
        rig.StartRun();
        Assert.True(rig.Host.RunUntil(() => rig.Line.Over, 120));
        int atDeath = rig.Line.NowPercentage;
        Assert.InRange(atDeath, 4, 6);
        AssertOneNumber(rig, atDeath);
        // Two more seconds of a ten-second song are worth 20 points, so a count that ran on after
        // the death would show clearly.
        rig.Seconds(2.0);
        AssertOneNumber(rig, atDeath);
    }

    [Fact]
    public void A_fall_shows_and_stores_the_percentage_where_the_line_left_the_track_not_where_it_reached_the_fall_zone()
    {
        // The track ends 4 units ahead; the fall zone lies far below, a second and more of falling.
        var rig = new LevelRig(songSeconds: 10f);
        rig.Track.Transform.Position = new Vector3(0f, -0.5f, -196f);
        // Built without the helper because this zone lies deeper, from y = -11 to -13, which gives
        // the fall time to matter.
        var zone = LevelRig.Trigger<CameraStop>(new Vector3(0f, -12f, 0f), new Vector3(400f, 2f, 400f));
        zone.MainLine = rig.Line;
        zone.OverTab = rig.OverTab;
        zone.ContinueTab = rig.ContinueTab;
        rig.StartRun();

        // Losing the ground marks the edge of the track, and the percentage of that frame is the
        // one to be kept.
        Assert.True(rig.Host.RunUntil(() => !rig.Line.isGrounded(), 120));
        int leftTrack = rig.Line.NowPercentage;
        // Falling, the HUD holds the number it left the track with while the song counts on.
        var huds = new HashSet<string>();
        // The condition also samples the label on each step. The set keeps distinct texts only, so
        // a single entry at the end proves that the label never changed during the fall.
        Assert.True(rig.Host.RunUntil(() =>
        {
            huds.Add(rig.PercentLabel.text);
            return rig.OverTab.ActiveSelf;
        }, 300));
        Assert.InRange(leftTrack, 3, 6);
        Assert.Equal([leftTrack + "%"], huds);
        // A second of falling is worth about 10 points in this song, so taking the number at the
        // zone would miss by a wide margin.
        AssertOneNumber(rig, leftTrack);
        rig.Seconds(2.0);
        AssertOneNumber(rig, leftTrack);
    }

    [Fact]
    public void A_jump_holds_the_hud_in_the_air_and_counts_on_when_it_lands()
    {
        var rig = new LevelRig(songSeconds: 10f);
        rig.StartRun();
        rig.Seconds(0.3);
        rig.Body.Velocity = new Vector3(0f, 6f, 0f); // a jump pad's throw
        Assert.True(rig.Host.RunUntil(() => !rig.Line.isGrounded(), 30));
        string took = rig.PercentLabel.text;
        // In the air for 0.3 s, the song moves on by about 3 points, enough to change a label that
        // was not held.
        rig.Seconds(0.3);
        Assert.False(rig.Line.isGrounded());
        Assert.Equal(took, rig.PercentLabel.text);
        Assert.True(rig.Host.RunUntil(rig.Line.isGrounded, 120));
        // One more frame lets the label catch up with the line's value after the landing.
        rig.Frames();
        Assert.Equal(rig.Line.NowPercentage + "%", rig.PercentLabel.text);
        Assert.NotEqual(took, rig.PercentLabel.text);
    }

    [Fact]
    public void At_the_win_the_hud_the_panel_and_the_store_say_100_as_the_panel_appears_and_the_bar_ends_full()
    {
        // The finish is reached within the first few percent of a 100 s song, so a 100 can only
        // come from the win.
        var rig = new LevelRig(songSeconds: 100f);
        var finish = LevelRig.Trigger<CameraStopWin>(new Vector3(0f, 0.5f, 5f));
        finish.MainLine = rig.Line;
        rig.StartRun();
        // Stops on the first frame with an active panel, so a number corrected only later would be
        // caught.
        Assert.True(rig.Host.RunUntil(() => rig.OverTab.ActiveSelf, 300));
        AssertOneNumber(rig, 100);
        rig.Seconds(2.1);
        AssertOneNumber(rig, 100);
        Assert.Equal(1f, rig.Result.ProgressImage!.FillAmount);
    }

    [Fact]
    public void The_percentage_stops_at_100()
    {
        // One percent is 0.01 s here, shorter than a frame. With at most one count a frame, 100
        // needs at least 100 frames, and the spare time shows that counting does not go past it.
        var rig = new LevelRig(songSeconds: 1f);
        rig.StartRun();
        rig.Seconds(2.5); // at most one count a frame
        Assert.Equal(100, rig.Line.NowPercentage);
    }

    [Fact]
    public void A_win_sets_the_percentage_to_100_at_the_next_count()
    {
        var rig = new LevelRig(songSeconds: 100f);
        rig.StartRun();
        // The flag is set directly, without the finish. Counts come once a second in this song, so
        // 1.05 s contains the next one.
        rig.Line.Win = true;
        rig.Seconds(1.05);
        Assert.Equal(100, rig.Line.NowPercentage);
    }

    [Fact]
    public void Without_a_label_no_percentage_is_counted()
    {
        // With a label a song this short would count quickly, so a 0 after its full second means
        // that no counting took place.
        var rig = new LevelRig(songSeconds: 1f, percentage: false);
        rig.StartRun();
        rig.Seconds(1.0);
        Assert.Equal(0, rig.Line.NowPercentage);
    }
}
