using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// The story on the real content: a new save plays the prologue in the house, the village tells its
/// later parts and each townsperson speaks once; walking back, and a restart, tell nothing again.
/// </summary>
public class StoryJourneyTests
{
    static readonly string[] Townsfolk = { "metMarta", "metOsric", "metWren", "metTobin" };

    /// <summary>Play, the house (and its prologue, if any), out through the door into the village.</summary>
    internal static IEnumerable<string?> ToTheVillage(WorldJourney j, Runtime r, Action atHouse)
    {
        foreach (var s in j.Until(() => j.CoverAlpha == 0f, "saw the title revealed")) yield return s;
        foreach (var s in j.Frames(5)) yield return s;
        foreach (var s in j.Tap("enter")) yield return s;
        foreach (var s in j.Until(() => j.Scene == "House", "reached the house")) yield return s;
        foreach (var s in j.Frames(3)) yield return s;
        atHouse();
        foreach (var s in j.Arrive("House")) yield return s;
        var door = r.FindFirst<SceneDoor>()!;
        foreach (var s in j.Walk("d", () => door.InRange, "reached the door")) yield return s;
        foreach (var s in j.Frames(10)) yield return s;
        foreach (var s in j.Tap("x")) yield return s;
        foreach (var s in j.Until(() => j.Covering, "saw the door cover the screen")) yield return s;
        foreach (var s in j.Arrive("Village")) yield return s;
    }

    // every frame of the walk, conversations included, keeps the player in view above the interface
    static void Play(TestHost host, IEnumerable<string?> script)
    {
        foreach (var _ in script)
        {
            host.Step();
            if (ViewCheck.Problem(host.Runtime) is { } problem) throw new JourneyException($"frame {host.Runtime.Time.FrameCount}: {problem}");
        }
    }

    // words that speak of a time of day, and the hours of the clock in which they are true
    static readonly (System.Text.RegularExpressions.Regex Words, int From, int To)[] TimeWords =
    {
        (new(@"\b(good )?morning\b|\bup at last\b|\bthis morning\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase), 5, 12),
        (new(@"\bafternoon\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase), 12, 17),
        (new(@"\b(good )?evening\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase), 16, 20),
        (new(@"\bso late\b|\btonight\b|\bgood night\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase), 19, 29),
    };

    [Fact]
    public void Every_sentence_of_a_new_save_first_night_speaks_of_the_time_the_clock_shows()
    {
        using var host = new TestHost();
        WorldJourney.ReturningPlayer(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        var j = new WorldJourney(host.Runtime);
        var heard = new List<(string Text, float Minutes)>();
        string last = "";
        void Listen()
        {
            foreach (var label in new[] { "Story Text", "Dialogue Text" })
                if (host.Runtime.FindByName(label)?.GetComponent<Engine.UI.UiLabel>() is { } l
                    && l.Owner.ActiveInHierarchy && l.Text.Length > 0 && l.Text != last)
                {
                    last = l.Text;
                    heard.Add((l.Text, Game.World.DateTimeSystem.instance?.currentTime ?? 0f));
                }
        }
        foreach (var _ in ToTheVillage(j, host.Runtime, () => { }).Concat(j.Walk("d", () => j.Feet.X > 84f, "walked through the village")))
        {
            host.Step();
            Listen();
        }
        Assert.True(heard.Count >= 10, $"only {heard.Count} sentences heard");
        var wrong = new List<string>();
        foreach (var (text, minutes) in heard)
        {
            int hour = (int)(minutes / 60f) % 24;
            foreach (var (words, from, to) in TimeWords)
                if (words.IsMatch(text) && !(hour >= from && hour < to || hour + 24 >= from && hour + 24 < to))
                    wrong.Add($"{hour:00}:{(int)minutes % 60:00} \"{text}\"");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Out_of_the_house_the_village_story_opens_over_a_still_view_of_the_level()
    {
        using var host = new TestHost();
        WorldJourney.ReturningPlayer(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        var j = new WorldJourney(host.Runtime);
        // each conversation in the village: the camera's x on every frame, and whether a zone bounded it
        var talks = new List<List<(float X, bool Zone)>>();
        bool talking = false;
        string? problem = null;
        // what shows behind the story card and the dialogue box: never past the level
        void Look(bool record = true)
        {
            if (problem == null && ViewCheck.Problem(host.Runtime) is { } p && p.Contains("past the level", StringComparison.Ordinal))
                problem = $"frame {host.Runtime.Time.FrameCount}: {p}";
            if (!record) return;
            var camera = host.Runtime.MainCamera!;
            var shape = camera.GetComponent<Engine.Cameras.CameraConfiner>()!.BoundingShape;
            talks[^1].Add((camera.Transform.Position.X, shape != null && shape.Owner.Layer == Game.GameLayers.CameraZone));
        }
        foreach (var _ in ToTheVillage(j, host.Runtime, () => { }).Concat(j.Walk("d", () => j.Feet.X > 30f, "walked past Marta")))
        {
            host.Step();
            Look(record: false);
            bool now = j.Scene == "Village" && Talk.Showing(host.Runtime);
            if (now && !talking)
            {
                // a reader who takes their time: two seconds on the first words before the journey reads on
                talks.Add(new());
                for (int i = 0; i < 120; i++)
                {
                    host.Step();
                    Look();
                }
            }
            talking = now;
            if (now) Look();
        }
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Prologue(2)));
        Assert.Equal(1, host.Prefs.GetInt("metMarta"));
        Assert.True(talks.Count >= 2, $"{talks.Count} conversations in the village");
        Assert.True(problem == null, problem);
        foreach (var talk in talks)
        {
            // the player is held still while they speak: the zone still bounds the view, which settles and stays
            Assert.True(talk.Count > 120, $"a conversation showed for {talk.Count} frames");
            Assert.All(talk, s => Assert.True(s.Zone, "the camera zone let the view go while the player stood in it"));
            float settled = talk[30].X;
            Assert.All(talk.Skip(30), s => Assert.InRange(s.X, settled - 0.02f, settled + 0.02f));
        }
    }

    [Fact]
    public void A_new_save_hears_the_prologue_and_each_townsperson_once_and_a_restart_keeps_it_so()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-story-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(dataFolder: folder))
            {
                WorldJourney.ReturningPlayer(host.Prefs);
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow("Start Menu");
                var j = new WorldJourney(host.Runtime);
                bool storyShown = false, frozen = false;
                Play(host, ToTheVillage(j, host.Runtime, () =>
                {
                    // the first part starts on arrival, in the story panel, with the player held still
                    storyShown = host.Runtime.FindByName("Story Panel") is { ActiveInHierarchy: true };
                    frozen = host.Runtime.FindFirst<Game.Players.PlayerMovement>() is { Enabled: false };
                }));
                Assert.True(storyShown);
                Assert.True(frozen);
                Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Prologue(1)));
                Assert.Equal(1, j.Conversations);
                Assert.True(j.Presses > 4, $"{j.Presses} presses for four sentences");

                // east past everyone, to the road's last lantern
                Play(host, j.Walk("d", () => j.Feet.X > 84f, "walked through the village"));
                foreach (var key in Townsfolk) Assert.Equal(1, host.Prefs.GetInt(key));
                Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Prologue(2)));
                Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Prologue(3)));
                // the second and third prologue chapters and the four townsfolk
                Assert.Equal(7, j.Conversations);
                Assert.Equal(7, host.Log.Count(Conversation.EndedLine));

                // back west past them all: nobody speaks again
                Play(host, j.Walk("a", () => j.Feet.X < 16f, "walked back to the house"));
                Assert.Equal(7, j.Conversations);
                Assert.DoesNotContain(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
                host.Prefs.Flush();
            }

            using (var host = new TestHost(dataFolder: folder))
            {
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow("Start Menu");
                var j = new WorldJourney(host.Runtime);
                Play(host, ToTheVillage(j, host.Runtime, () => { }));
                Play(host, j.Walk("d", () => j.Feet.X > 84f, "walked through the village"));
                Assert.Equal(0, j.Conversations);
                Assert.Equal(0, host.Log.Count(Conversation.EndedLine));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
