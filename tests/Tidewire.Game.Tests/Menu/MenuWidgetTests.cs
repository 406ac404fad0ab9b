/*
 * Exercises menu components on bare objects under a HeadlessHost, and the level picture in the
 * full title scene. The bare tests wire the public fields by hand, run a frame so the components
 * can start, then call the method and read the resulting sizes, volume or textures. The picture
 * test instead sends pointer input through the engine, one frame at a time, so that press, drag
 * and release are seen separately.
 */
using System.Numerics;
using Tidewire.Game.Menu;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Menu;

/// <summary>The small menu widgets: the self-sizing list, the opening skip, the crown rule, the touch icon.</summary>
[Collection(MenuStatics.Name)]
public class MenuWidgetTests
{
    [Fact]
    public void The_list_content_grows_and_shrinks_with_its_items()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var content = RectTransform.Create("Content");
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 5, 5);
        group.Spacing = 10;
        var list = new GameObject("List").AddComponent<ScrollPanelVerticalLayout>();
        // The list works on the content rectangle it is given, so this is set before the first
        // frame runs.
        list.contentRectTra = content;
        host.RunFrames(1);

        var items = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var item = RectTransform.Create($"Item{i}");
            item.SizeDelta = new Vector2(300, 50);
            items.Add(item.GameObject);
            list.AddItem(item.GameObject);
        }

        // Three items of 50, two gaps of 10 and padding of 5 at both ends: 150 + 20 + 10 = 180.
        Assert.Equal(180f, content.Size.Y, 3);
        Assert.Same(content, items[2].Transform.Parent);
        list.RemoveItem(items[0]);
        // Two items remain: 100 + 10 + 10 = 120, so one gap goes away together with the item.
        Assert.Equal(120f, content.Size.Y, 3);
        list.RemoveItem(items[1]);
        list.RemoveItem(items[2]);
        // An empty list collapses to 0 and does not keep the 10 of padding.
        Assert.Equal(0f, content.Size.Y, 3);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Skipping_the_opening_jumps_its_timeline_hides_the_lyrics_only_when_shown_and_fades_the_music(int lrc, bool lyricsHidden)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        Store.SetInt("Lrc", lrc);
        var timeline = new GameObject("Opening").AddComponent<TimelinePlayer>();
        timeline.Timeline = new Timeline { Duration = 30f };
        var lyrics = new GameObject("Lyrics");
        var music = new GameObject("Music").AddComponent<Platform.Audio.AudioSource>();
        var skip = new GameObject("Skip").AddComponent<skipvideo>();
        (skip.level, skip.lrc, skip.Music, skip.time) = (timeline, lyrics, music, 12f);
        host.RunFrames(1);

        skip.skip();
        Assert.Equal(12f, timeline.Time, 3);
        // The lyrics object starts active. With Lrc at 1 the skip hides it; with 0 it is left
        // alone and so stays active.
        Assert.Equal(!lyricsHidden, lyrics.ActiveSelf);
        host.RunSeconds(1);
        // The music loses 0.18 of its volume in a second. At that pace it is silent after about
        // 5.6 seconds, so the seven seconds run by the last check are enough to reach exactly 0.
        Assert.Equal(1f - 0.18f, music.Volume, 2);
        host.RunSeconds(6);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void A_negative_crown_count_leaves_the_icons_as_they_were()
    {
        var engine = new Engine();
        _ = engine;
        var full = new Texture2D(1, 1);
        var empty = new Texture2D(1, 1);
        var icons = Enumerable.Range(0, 3).Select(i => RectTransform.Create($"c{i}").GameObject.AddComponent<RawImage>()).ToArray();
        ProgressDisplay.Crowns(2, icons[0], icons[1], icons[2], full, empty);
        // Both textures passed here are the empty one, so a write to either of the first two icons
        // would show as a lost full crown.
        ProgressDisplay.Crowns(-1, icons[0], icons[1], icons[2], empty, empty);
        Assert.Equal([full, full, empty], icons.Select(i => i.Texture));
    }

    [Fact]
    public void Releasing_a_press_on_the_level_picture_starts_the_level_however_far_the_pointer_went()
    {
        var rig = new GameRig("Title");
        rig.Frames(2);
        var picture = (RectTransform)rig.Object("LevelPicture").Transform;
        var rect = picture.ScreenRect;
        // The pointer is placed just inside a corner before the press is queued, so the press
        // lands on the picture.
        rig.Engine.Input.SetPointerPosition(new Vector2(rect.XMin + 5, rect.YMin + 5));
        rig.Engine.Input.QueuePointer(true);
        rig.Frames(1);
        Assert.True(rig.Find<TouchIcon>().IS_Down);
        // Ten steps carry the pointer from one eleventh to ten elevenths of the width near the
        // opposite edge. It travels far but stays on the picture, and each step gets its own
        // frame.
        for (int i = 1; i <= 10; i++)
        {
            rig.Engine.Input.SetPointerPosition(new Vector2(rect.XMin + (i * rect.Width / 11), rect.YMax - 5));
            rig.Frames(1);
        }

        rig.Engine.Input.QueuePointer(false);
        rig.Frames(1);
        var icon = rig.Find<TouchIcon>();
        Assert.False(icon.IS_Down);
        // The release also clears the remembered press position, so the next press starts from 0.
        Assert.Equal(0f, icon.MouseDownPosX);
        rig.Until(() => rig.Scene == "FirstLight", 3, "the level starting from the picture");
    }
}
