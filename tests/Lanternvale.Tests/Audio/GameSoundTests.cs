using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Players;

namespace Lanternvale.Tests.Audio;

public class GameSoundTests
{
    static TestHost Forest()
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(Lanternvale.Levels.ForestScene.Name);
        host.StepUntil(() => host.Runtime.FindFirst<PlayerMovement>()!.isGrounded, 3f);
        host.Step(5);
        return host;
    }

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
        Assert.True(host.StepUntil(() => movement.isGrounded && movement.rb.Velocity.Y <= 0f, 3f));
        host.Step(2);
        Assert.Equal(1, Count(host, "land"));
        Assert.Equal(1, Count(host, "jump"));

        host.Press("<Keyboard>/d");
        host.StepSeconds(1f);
        host.Release("<Keyboard>/d");
        // Ten units a second, a step every 2.2 units: four or five steps in the second.
        Assert.InRange(Count(host, "footstep"), 4, 5);

        host.Step(30);
        int steps = Count(host, "footstep");
        host.Tap("<Keyboard>/leftShift");
        host.Step(20);
        Assert.Equal(1, Count(host, "slide"));
        Assert.Equal(steps, Count(host, "footstep"));   // a slide is not a run
        Assert.All(host.Audio.Played.Where(s => s.OneShot), s => Assert.Equal(AudioMixer.SfxName, s.Group));
    }

    [Fact]
    public void Every_sound_group_the_game_names_has_clips_and_every_track_has_music()
    {
        foreach (var name in new[] { SoundNames.Ui, SoundNames.Footsteps, SoundNames.Jump, SoundNames.Land, SoundNames.Slide,
            SoundNames.Hit, SoundNames.EnemyHurt, SoundNames.EnemyDeath, SoundNames.Pickup, SoundNames.Coins, SoundNames.Door, SoundNames.Bed })
        {
            var group = Array.Find(Sound.GameAudio.Groups, g => g.groupID == name);
            Assert.True(group.clips is { Length: > 0 }, name);
            Assert.All(group.clips, c => Assert.InRange(c.Length, 0.03f, 2f));
        }
        foreach (var name in new[] { SoundNames.StartMenuTrack, SoundNames.HouseTrack, SoundNames.VillageTrack, SoundNames.ForestTrack })
        {
            var track = Array.Find(Sound.GameAudio.Tracks, t => t.trackName == name);
            Assert.NotNull(track.clip);
            Assert.InRange(track.clip!.Length, 25f, 70f);
            Assert.Equal(2, track.clip.Channels);
        }
    }
}
