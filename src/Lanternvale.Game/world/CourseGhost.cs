using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.World;

/// <summary>
/// The best run of the practice course, shown beside the runner as a translucent figure: it sets out
/// when the runner makes its first step and goes where the best run went, in the same game time.
/// </summary>
public sealed class CourseGhost : Component
{
    /// <summary>How long the ghost lingers at the finish before it fades.</summary>
    public const float Linger = 1f;

    public SpriteRenderer? sprite;
    /// <summary>The pictures a ghost can wear, by the number its track gives.</summary>
    public Sprite[] frames = Array.Empty<Sprite>();
    public Color tint = new(0.85f, 0.95f, 1f, 0.55f);

    GhostTrack? _track;
    double _time;

    /// <summary>True while the ghost is on its way (or lingering at its end).</summary>
    public bool Playing { get; private set; }

    /// <summary>The sample the ghost shows now.</summary>
    public int Sample { get; private set; }

    protected override void OnCreate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = tint;
        Owner.SetActive(false);
    }

    /// <summary>Sets out along the track from its start; an empty track shows nothing.</summary>
    public void Play(GhostTrack? track)
    {
        _track = track;
        _time = 0;
        Playing = track is { Count: > 0 };
        Owner.SetActive(Playing);
        if (Playing) Show();
    }

    public void Stop()
    {
        Playing = false;
        Owner.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!Playing || _track == null) return;
        _time += Time.DeltaTime;
        if (_time > (double)_track.Count / GhostTrack.SamplesPerSecond + Linger)
        {
            Stop();
            return;
        }
        Show();
    }

    void Show()
    {
        var track = _track!;
        var at = track.PositionAt(_time, out int sample);
        Sample = sample;
        Transform.Position = new System.Numerics.Vector3(at, Transform.Position.Z);
        if (sprite == null) return;
        int frame = track.FrameAt(sample);
        if (frame < frames.Length) sprite.Sprite = frames[frame];
        sprite.FlipX = !track.FacesRightAt(sample);
    }
}
