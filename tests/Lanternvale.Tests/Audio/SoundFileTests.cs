/*
 * Tests that GameSounds builds its tunes, tracks and clip groups from the text files of a content
 * folder. The constructor copies the shipped sound folder into a temporary root and opens a
 * ContentLibrary on it; a test edits the copy first, then calls GameSounds.Of, and compares what
 * comes out with what was written. The last test edits nothing and checks when the clips are made:
 * not before the gate opens, and once. Dispose removes the copy.
 */
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;
using Lanternvale.Sound;

namespace Lanternvale.Tests.Audio;

/// <summary>
/// The music and the sound effects are read from their files when the game starts: a copy of the
/// shipped sound folder, edited, is what plays.
/// </summary>
public sealed class SoundFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, and the Guid gives each its own
    /// folder, so one test's edits cannot reach another.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "lanternvale-sound-" + Guid.NewGuid().ToString("N"));
    readonly ContentLibrary _content;

    public SoundFileTests()
    {
        var from = Path.Combine(ContentLibrary.Default.Root, "sound");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder keeps the subfolders, so a file such as
            // music/House.txt lands in the same place under the copy.
            var to = Path.Combine(_root, "sound", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        _content = new ContentLibrary(_root);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is still open is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    void Write(string file, string text) => File.WriteAllText(Path.Combine(_root, "sound", file), text);

    [Fact]
    public void A_tune_plays_its_chords_holds_lengths_velocities_and_drums_as_written()
    {
        Write("music/House.txt", """
            # two bars over C and G
            tune Little
            plays House, Village
            tempo 120
            bars 2
            instrument keys  wave square  volume 0.5  pan -0.25
            chord C  C4 E4 G4  root C3
            chord G  B3 D4 G4  root G2
            chords: C | G
            bar keys:  R  -  1'  .  2:3@0.5  -  3+1'  .
            play keys  from-bar 2:  A4 - - .
            drum kick  times 2  volume 0.4:  x . o .
            """);
        var sounds = GameSounds.Of(_content);
        var (score, name, steps) = sounds.Tunes.Single(t => t.Name == "Little");

        // The bar line holds eight signs, one a step, so two bars make 16 steps.
        Assert.Equal(16, steps);
        Assert.Equal(120f, score.BeatsPerMinute);
        var notes = score.NoteEvents.Select(n => (n.Frequency, n.Step, n.Length, n.Velocity)).ToArray();
        (float, int, int, float) N(string note, int step, int length, float velocity = 1f) => (Sequencer.Frequency(note), step, length, velocity);
        Assert.Equal(new[]
        {
            N("C3", 0, 2), N("C5", 2, 1), N("E4", 4, 3, 0.5f), N("G4", 6, 1), N("C5", 6, 1),
            N("G2", 8, 2), N("B4", 10, 1), N("D4", 12, 3, 0.5f), N("G4", 14, 1), N("B4", 14, 1),
            N("A4", 8, 3),
        }, notes);
        Assert.All(score.NoteEvents, n => Assert.Equal(new Instrument { Wave = Waveform.Square, Volume = 0.5f, Pan = -0.25f }, n.Instrument));
        // Four signs played twice cover steps 0 to 7: x strikes at full velocity on 0 and 4, o at
        // 0.55 on 2 and 6.
        Assert.Equal(new[] { (0, 1f), (2, 0.55f), (4, 1f), (6, 0.55f) }, score.HitEvents.Select(h => (h.Step, h.Velocity)).ToArray());
        Assert.All(score.HitEvents, h => Assert.Equal((Drum.Kick, 0.4f), (h.Drum, h.Volume)));

        var house = Array.Find(sounds.Tracks, t => t.trackName == SoundNames.HouseTrack).clip!;
        // The plays line names two places, and both tracks must hold the very same clip object,
        // not two equal ones.
        Assert.Same(house, Array.Find(sounds.Tracks, t => t.trackName == SoundNames.VillageTrack).clip);
        Assert.Equal("Little", house.Name);
        Assert.Equal(4.0, house.Length, 3);   // two bars of four beats at 120 a minute
    }

    [Fact]
    public void A_clip_added_to_a_group_is_one_the_game_picks_from()
    {
        var path = Path.Combine(_root, "sound", "effects.txt");
        var text = File.ReadAllText(path);
        var jump = text.Split('\n').Single(l => l.StartsWith("clip jump 1:", StringComparison.Ordinal));
        // Replace leaves the text alone when it finds nothing, so if the shipped line no longer
        // says "seconds 0.16" the new clip keeps the old length and the 0.25 check below fails.
        File.WriteAllText(path, text.Replace(jump, jump + "\n" + jump.Replace("jump 1:", "jump 2:").Replace("seconds 0.16", "seconds 0.25").Replace("to 680", "to 900")));

        var group = Array.Find(GameSounds.Of(_content).Groups, g => g.groupID == SoundNames.Jump);

        Assert.Equal(["jump 0", "jump 1", "jump 2"], group.clips.Select(c => c.Name));
        var added = group.clips[2];
        Assert.Equal(0.25f, added.Length, 3);
        Assert.Contains(added.Samples, s => Math.Abs((int)s) > 1000);
        // Just the opening stretch, as long as jump 1, is compared, so the longer length alone
        // cannot make the two differ.
        Assert.NotEqual(group.clips[1].Samples, added.Samples.Take(group.clips[1].Samples.Length));
    }

    [Fact]
    public async Task Held_for_a_gate_nothing_is_made_until_it_opens_and_then_all_is_made_once()
    {
        var sounds = GameSounds.Of(_content);
        var gate = new TaskCompletionSource();
        sounds.MakeAfter(gate.Task);

        // Both lists are read while the gate is shut: the clips exist and know their length, but
        // their samples are not made yet.
        var tracks = sounds.Tracks;
        var groups = sounds.Groups;
        Assert.All(tracks, t => Assert.False(t.clip!.IsReady, t.trackName));
        Assert.All(groups, g => Assert.All(g.clips, c => Assert.False(c.IsReady, c.Name)));
        Assert.Equal(0.16f, Array.Find(groups, g => g.groupID == SoundNames.Jump).clips[0].Length, 3);   // the length is known at once

        gate.SetResult();
        await sounds.Making;
        Assert.All(tracks, t => Assert.True(t.clip!.IsReady, t.trackName));
        Assert.All(groups, g => Assert.All(g.clips, c => Assert.True(c.IsReady, c.Name)));
        Assert.Same(tracks, sounds.Tracks);
        // This task never completes, so if the second hold took effect the groups would be held
        // back or built anew; the same object shows it did not.
        sounds.MakeAfter(new TaskCompletionSource().Task);   // a later hold changes nothing made
        Assert.Same(groups, sounds.Groups);
    }
}
