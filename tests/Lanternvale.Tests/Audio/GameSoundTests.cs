/*
 * Plays scenes in a test host and checks which sounds the game starts, from the history the host's
 * audio recorder keeps. Forest brings up a host with the player standing on the ground, and tests
 * clear the history before the action they count. The two allocation tests detach the recorder and
 * measure repeated rounds of frames instead. The last test runs no scene and looks only at the
 * sound content.
 */
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Audio;

public class GameSoundTests
{
    static TestHost Forest()
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        Sound.GameSounds.Of(ContentLibrary.Default).FinishMusic();   // the tracks mix on workers; frames here run faster than real time
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        // Waits for the player to come to rest on the ground, so the landing on arrival is over
        // before a test begins.
        host.StepUntil(() => host.Runtime.FindFirst<PlayerMovement>()!.isGrounded, 3f);
        host.Step(5);
        return host;
    }

    /// <summary>
    /// Matches the beginning of the clip name, so numbered or otherwise varied clips of one sound
    /// count together. It covers everything played since the last Clear.
    /// </summary>
    static int Count(TestHost host, string prefix)
    {
        int n = 0;
        foreach (var s in host.Audio.Played)
            if (s.Clip.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void The_forest_plays_its_own_track_through_the_music_group()
    {
        using var host = Forest();
        // Gives the track time to fade in, since its volume is expected to be full below.
        host.StepSeconds(1.2f);
        var music = host.Audio.Playing().Find(p => p.Group == AudioMixer.MusicName);
        Assert.NotNull(music);
        Assert.Equal(SoundNames.ForestTrack, music!.Clip);
        Assert.Equal(1f, music.Volume, 3);
    }

    [Fact]
    public void The_players_jump_landing_steps_and_slide_make_their_sounds()
    {
        using var host = Forest();
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        host.Audio.Clear();

        host.Tap("<Keyboard>/space");
        Assert.Equal(1, Count(host, "jump"));
        // Being grounded is not enough: on a frame where the player still counts as grounded while
        // already rising, the wait would end before the landing.
        Assert.True(host.StepUntil(() => movement.isGrounded && movement.rb.Velocity.Y <= 0f, 3f));
        host.Step(2);
        Assert.Equal(1, Count(host, "land"));
        Assert.Equal(1, Count(host, "jump"));

        host.Press("<Keyboard>/d");
        host.StepSeconds(1f);
        host.Release("<Keyboard>/d");
        // Ten units a second, a step every 2.2 units: four or five steps in the second.
        Assert.InRange(Count(host, "footstep"), 4, 5);

        // Lets the run die out first, so that no late footstep falls into the slide and upsets the
        // comparison below.
        host.Step(30);
        int steps = Count(host, "footstep");
        host.Tap("<Keyboard>/leftShift");
        host.Step(20);
        Assert.Equal(1, Count(host, "slide"));
        Assert.Equal(steps, Count(host, "footstep"));   // a slide is not a run
        Assert.All(host.Audio.Played.Where(s => s.OneShot), s => Assert.Equal(AudioMixer.SfxName, s.Group));
    }

    [Fact]
    public void Running_to_music_with_footsteps_firing_allocates_nothing_more_than_the_run_once_warm()
    {
        using var host = Forest();
        host.Runtime.Audio.Output = null;   // the test recorder keeps a history; measure the game alone
        host.StepSeconds(1.2f);
        var footsteps = 0;
        // This runs while allocations are measured, so it must not add its own; the indexed loop
        // needs no enumerator. The counter only proves that footsteps sounded, as it looks at the
        // voices alive at the end of a round.
        void Round()
        {
            // back and forth, so the run stays on the first stretch of ground
            host.Press("<Keyboard>/d");
            host.Step(25);
            host.Release("<Keyboard>/d");
            host.Press("<Keyboard>/a");
            host.Step(25);
            host.Release("<Keyboard>/a");
            var voices = host.Runtime.Audio.Voices;
            for (int i = 0; i < voices.Count; i++)
                if (voices[i].Clip.Name.StartsWith("footstep", StringComparison.Ordinal)) footsteps++;
        }
        // The run itself (its dust puffs) is not this test's business: the sounds must add nothing to it.
        var sounds = host.Runtime.FindFirst<PlayerSounds>()!;
        // The same round is measured with the sounds off and then on, and the two figures must be
        // equal to the byte.
        sounds.Enabled = false;
        long without = Allocations.SteadyState(Round);
        sounds.Enabled = true;
        // The baseline rounds also run the counter, so it is reset to speak for the second
        // measurement alone.
        footsteps = 0;
        Assert.Equal(without, Allocations.SteadyState(Round));
        Assert.True(footsteps > 0, "no footstep sounded while measuring");
        Assert.Contains(host.Runtime.Audio.Voices, v => v.Clip.Name == SoundNames.ForestTrack);
    }

    [Fact]
    public void The_menu_with_its_title_track_page_timer_and_volume_saving_allocates_nothing_once_warm()
    {
        using var host = new TestHost();
        host.Prefs.SetString(Game.Save.PrefKeys.Name, "Rina");
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        host.Runtime.Audio.Output = null;
        host.StepSeconds(1.2f);
        // Each measured round is sixty frames, and unlike the run above it is held to zero, not to
        // a baseline.
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(60)));
    }

    [Fact]
    public void A_door_creaks_when_used_and_a_pickup_chimes_where_it_lay()
    {
        using var host = Forest();
        var item = host.Runtime.FindFirst<Game.Inventory.Item>();
        Assert.NotNull(item);
        // Read now, because the item is gone by the time the chime's position is checked.
        var where = item!.Transform.Position;
        var player = host.Runtime.FindFirst<PlayerMovement>()!;
        host.Audio.Clear();
        // Puts the player half a unit above the pickup, so it is taken without walking there.
        player.Transform.Position = new System.Numerics.Vector3(where.X, where.Y + 0.5f, 0f);
        Assert.True(host.StepUntil(() => item.IsDestroyed || item.Owner.IsDestroyed, 2f), "the pickup was not taken");
        // Single fails on a second chime as well as on a missing one.
        var chime = Assert.Single(host.Audio.Played, s => s.Clip == "pickup");
        Assert.True(chime.Spatial);
        Assert.Equal(where.X, chime.SourcePosition.X, 3);

        var door = host.Runtime.FindFirst<Game.Scenes.SceneDoor>();
        Assert.NotNull(door);
        // The door is used by a direct call, so the player need not stand at it.
        door!.Use();
        host.Step();
        Assert.Single(host.Audio.Played, s => s.Clip == "door");
    }

    [Fact]
    public void Every_sound_group_the_game_names_has_clips_and_every_track_has_music()
    {
        foreach (var name in new[] { SoundNames.Ui, SoundNames.Footsteps, SoundNames.Jump, SoundNames.Land, SoundNames.Slide,
            SoundNames.Hit, SoundNames.EnemyHurt, SoundNames.EnemyDeath, SoundNames.Pickup, SoundNames.Coins, SoundNames.Door, SoundNames.Bed })
        {
            var group = Array.Find(Sound.GameSounds.Of(ContentLibrary.Default).Groups, g => g.groupID == name);
            // The pattern rejects a missing array as well as an empty one, and the message names
            // the group.
            Assert.True(group.clips is { Length: > 0 }, name);
            Assert.All(group.clips, c => Assert.InRange(c.Length, 0.03f, 2f));
        }
        foreach (var name in new[] { SoundNames.StartMenuTrack, SoundNames.HouseTrack, SoundNames.VillageTrack, SoundNames.ForestTrack })
        {
            var track = Array.Find(Sound.GameSounds.Of(ContentLibrary.Default).Tracks, t => t.trackName == name);
            Assert.NotNull(track.clip);
            // Lengths are in seconds: a track lasts 25 to 70, against 0.03 to 2 for the effects
            // above.
            Assert.InRange(track.clip!.Length, 25f, 70f);
            Assert.Equal(2, track.clip.Channels);
        }
    }
}
