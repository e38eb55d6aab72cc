/*
 * Checks that a ghost track survives the trip to text and back, gives places between its samples
 * by time, and refuses text that is not a track. Decode reports through two channels: a track with
 * a null problem, or null with the reason.
 */
using System.Numerics;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.World;

public sealed class GhostTrackTests
{
    [Fact]
    public void A_track_reads_back_as_kept_to_a_sixty_fourth_of_a_unit_steps_and_leaps_alike()
    {
        var track = new GhostTrack();
        // Small steps and one leap of about 35 units, so short and long differences both pass
        // through the encoding.
        var places = new[] { new Vector2(4.5f, 2.02f), new Vector2(4.63f, 2.02f), new Vector2(4.8f, 2.9f), new Vector2(40f, -3f), new Vector2(40.01f, -3f) };
        for (int i = 0; i < places.Length; i++) track.Add(places[i], i * 7, i % 2 == 0);
        var back = GhostTrack.Decode(track.Encode(), out var problem)!;
        Assert.Null(problem);
        Assert.Equal(places.Length, back.Count);
        for (int i = 0; i < places.Length; i++)
        {
            // Half of 1/64 is about 0.0078; the last term allows for float error.
            Assert.True(Vector2.Distance(places[i], back.PositionAt(i)) <= 0.5f / 64f + 1e-6f, $"sample {i}: {back.PositionAt(i)}");
            Assert.Equal(i * 7, back.FrameAt(i));
            Assert.Equal(i % 2 == 0, back.FacesRightAt(i));
        }
    }

    [Fact]
    public void Between_samples_the_place_is_taken_on_the_way_and_after_the_end_it_is_the_last()
    {
        var track = new GhostTrack();
        track.Add(new Vector2(0, 0), 0, true);
        track.Add(new Vector2(1, 0), 0, true);
        // Halfway through the first interval gives X = 0.5, and the sample reported is the earlier
        // one, 0.
        Assert.Equal(0.5f, track.PositionAt(0.5 / GhostTrack.SamplesPerSecond, out int sample).X, 3);
        Assert.Equal(0, sample);
        // Ten seconds is far past two samples, so the last place and its index are returned.
        Assert.Equal(new Vector2(1, 0), track.PositionAt(10.0, out sample));
        Assert.Equal(1, sample);
    }

    [Theory]
    [InlineData("not base 64 !", "not base-64")]
    [InlineData("", "unknown version")]
    [InlineData("AgE=", "unknown version")]        // version 2
    [InlineData("AQM=", "cut short")]              // three samples promised, none there
    [InlineData("AQA=AA==", "not base-64")]
    public void Text_that_is_not_a_track_is_refused_with_why(string text, string said)
    {
        Assert.Null(GhostTrack.Decode(text, out var problem));
        Assert.Contains(said, problem);
    }
}
