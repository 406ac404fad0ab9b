using System.Numerics;
using System.Text.Json.Nodes;
using Tidewire.Platform;
using Tidewire.Platform.Localization;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

/// <summary>What follows the music itself: the spectrum bars and the lyric lines.</summary>
public sealed partial class LevelGenerator
{
    /// <summary>The visualiser stretches its bars' roots to this width; the bar inside makes up the rest.</summary>
    const float BarRootWidth = 0.1f;

    void AddMusic()
    {
        if (script.Visualiser is { } v)
        {
            AddVisualiser(v);
        }

        if (script.Lyrics is { } l)
        {
            AddLyrics(l);
        }
    }

    /// <summary>The bars stand in a row the visualiser lays out itself, from (-25, 0, 36) along x.</summary>
    void AddVisualiser(VisualiserScript v)
    {
        var bar = TemplatesRoot.AddChild(Nodes.Object("Bar", id: "bartemplate"));

        // The root is scaled by the music; the block inside sits on the root's foot and gives the width.
        var block = bar.AddChild(Nodes.Object("Block", new Vector3(0, 0.5f, 0), scale: new Vector3(v.Width / BarRootWidth, 1, v.Width / BarRootWidth)));
        block.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(MoodAssets.Bar));

        doc.Objects.First(o => o.Id == "songobject").Add("AudioVisable")
            .Set("prefab", Nodes.Ref("bartemplate"))
            .Set("numSamples", v.Samples)
            .Set("delay", v.Rate)
            .Set("multiplyer", v.Gain);
    }

    /// <summary>
    /// One label per line of the song's lyric track, shown by a timeline that runs with the song
    /// (the lyric component plays and pauses it with the line); each crown rewinds it on a revive.
    /// </summary>
    void AddLyrics(LyricsScript l)
    {
        if (timing.Lyrics.Count == 0)
        {
            throw new LevelScriptException(script.LevelId, [$"lyrics: expected a song with a lyric track (\"lyrics\" in {script.Song}), got none"]);
        }

        var colour = Color.FromHex(l.Color);
        var shade = new Color(0.02f, 0.03f, 0.08f, 0.55f);
        var canvas = Add(FullScreen("LyricsCanvas"));
        canvas.Add("Canvas");
        var root = canvas.AddChild(FullScreen("Lrc", "lrcroot"));
        var activations = new JsonArray();
        var fades = new JsonArray();
        float y = (l.Height - 0.5f) * 1080f;
        for (int i = 0; i < timing.Lyrics.Count; i++)
        {
            var line = timing.Lyrics[i];
            string name = $"Line{i + 1}";
            var holder = root.AddChild(Centered(name, new Vector2(0, y), new Vector2(1700, l.FontSize * 2f)));
            holder.Active = false;
            holder.AddChild(LyricLabel("Shadow", line, l, new Vector2(3, -3), shade));
            holder.AddChild(LyricLabel("Words", line, l, Vector2.Zero, colour));

            float from = (float)line.Start, to = (float)line.End;
            float fade = Math.Min(l.Fade, (to - from) / 3);
            activations.Add(new JsonObject { [nameof(Path)] = name, ["Active"] = new JsonArray(new JsonObject { ["Start"] = from, ["End"] = to }) });
            foreach (var (part, full) in new[] { ("Shadow", shade), ("Words", colour) })
            {
                var gone = full.WithAlpha(0f);
                fades.Add(new JsonObject
                {
                    [nameof(Path)] = $"{name}/{part}",
                    ["Component"] = "Text",
                    ["Member"] = "Color",
                    ["Keys"] = new JsonArray(
                        Key(from, gone), Key(from + fade, full), Key(to - fade, full), Key(to, gone)),
                });
            }
        }

        root.Add("TimelinePlayer", "lrctimeline")
            .Set("WrapMode", "Hold")
            .Set("Timeline", new JsonObject
            {
                ["Duration"] = (float)timing.LengthSeconds,
                ["ActivationTracks"] = activations,
                ["ColorTracks"] = fades,
            });

        Add(Nodes.Object("Lyrics")).Add("lrc", "lrc")
            .Set("MainLine", Nodes.Ref("mainline"))
            .Set("Lrc", Nodes.Ref("lrcroot"))
            .Set("LrcTimeLine", Nodes.Ref("lrctimeline"));

        foreach (var crown in doc.Objects.SelectMany(o => o.Components ?? []).Where(c => c.Type == "pick_crown"))
        {
            crown.Set("lrc", Nodes.Ref("lrc")).Set("lrcNO", true);
        }
    }

    static JsonObject Key(float time, Color value) => new() { ["Time"] = time, ["Value"] = SceneValue.From(value) };

    static ObjectNode LyricLabel(string name, Platform.Audio.Songs.LyricLine line, LyricsScript l, Vector2 offset, Color colour)
    {
        var o = Centered(name, offset, new Vector2(1700, l.FontSize * 2f));
        o.Add("Text").Set("text", line.Text(Languages.English)).Set("FontSize", l.FontSize).Set("Alignment", "MiddleCenter")
            .Set("Color", colour.WithAlpha(0f)).Set("RaycastTarget", false).Set("Wrap", false);
        o.Add("LyricText")
            .Set("English", line.Text(Languages.English))
            .Set("ChineseSimplified", line.Text(Languages.ChineseSimplified))
            .Set("ChineseTraditional", line.Text(Languages.ChineseTraditional));
        return o;
    }
}
