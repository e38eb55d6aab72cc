using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.World;

/// <summary>
/// The practice course's clock: it starts at the runner's first step, stops at the finish over the last
/// stone wall, and keeps the best time of the course with its run for the ghost; a better run replaces
/// both. A fall into a pit starts the run again. Game time is counted, so a paused game pauses it.
/// </summary>
public sealed class CourseTimer : Component
{
    public enum RunState { Waiting, Running, Finished }

    public PlayerController? runner;
    /// <summary>The runner's picture: where it stands and what it wears is what the ghost shows.</summary>
    public SpriteRenderer? runnerSprite;
    public CourseGhost? ghost;
    public UiLabel? timeLabel;
    public UiLabel? bestLabel;
    /// <summary>The course's name in the store; the scene's name when empty.</summary>
    public string course = "";

    public RunState State { get; private set; }
    /// <summary>Seconds of game time since the first step (the run's time once finished).</summary>
    public float Elapsed { get; private set; }
    /// <summary>The course's best time, or null before a run was finished.</summary>
    public float? Best { get; private set; }
    /// <summary>True when the run just finished beat the best before it.</summary>
    public bool NewBest { get; private set; }

    readonly GhostTrack _run = new();
    GhostTrack? _best;
    double _sampled;
    int _shownTenths = -1;
    bool _landed;

    protected override void OnStart()
    {
        if (course.Length == 0) course = Owner.Scene.Name;
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(PrefKeys.PracticeBest(course)))
        {
            float best = prefs.GetFloat(PrefKeys.PracticeBest(course));
            if (best > 0f && float.IsFinite(best)) Best = best;
        }
        var stored = prefs.GetString(PrefKeys.PracticeGhost(course));
        if (stored.Length > 0)
        {
            _best = GhostTrack.Decode(stored, out var problem);
            if (_best == null) Runtime.Log.Warning($"The stored best run of \"{course}\" cannot be read ({problem}); no ghost runs until a new best.");
        }
        ShowBest();
        ShowTime(0f);
    }

    protected override void OnFrame()
    {
        if (runner == null) return;
        switch (State)
        {
            case RunState.Waiting:
                // the runner lands on the spawn first; the first push of a direction or a jump starts the clock
                _landed |= runner.isGrounded;
                if (_landed && (runner.movementInputDirection != 0f || runner.rb.Velocity.Y > 0.5f)) Begin();
                break;
            case RunState.Running:
                Elapsed += Time.DeltaTime;
                Sample();
                ShowTime(Elapsed);
                break;
        }
    }

    void Begin()
    {
        State = RunState.Running;
        Elapsed = 0f;
        NewBest = false;
        _run.Clear();
        _sampled = 0;
        Add();
        ghost?.Play(_best);
    }

    // a sample at every 1/60 s of game time, whatever the frame rate
    void Sample()
    {
        while (_sampled + 1.0 / GhostTrack.SamplesPerSecond <= Elapsed)
        {
            _sampled += 1.0 / GhostTrack.SamplesPerSecond;
            Add();
        }
    }

    void Add()
    {
        if (runnerSprite == null) return;
        int frame = ghost == null ? 0 : Array.IndexOf(ghost.frames, runnerSprite.Sprite);
        _run.Add(runnerSprite.Transform.Position2D, frame < 0 ? 255 : frame, runner!.isFacingRight);
    }

    /// <summary>The runner reached the finish: the clock stops, and a best run is kept.</summary>
    public void Finish()
    {
        if (State != RunState.Running) return;
        State = RunState.Finished;
        ShowTime(Elapsed);
        if (Best is { } best && Elapsed >= best) return;
        NewBest = true;
        Best = Elapsed;
        _best = new GhostTrack();
        _best.CopyFrom(_run);
        Runtime.Prefs.SetFloat(PrefKeys.PracticeBest(course), Elapsed);
        Runtime.Prefs.SetString(PrefKeys.PracticeGhost(course), _best.Encode());
        Runtime.Prefs.Flush();
        ShowBest();
    }

    /// <summary>A fall sent the runner back to the start: the run begins again at the next first step.</summary>
    public void Restart()
    {
        if (State == RunState.Finished) return;
        State = RunState.Waiting;
        Elapsed = 0f;
        ghost?.Stop();
        ShowTime(0f);
    }

    void ShowTime(float seconds)
    {
        if (timeLabel == null) return;
        int tenths = (int)MathF.Floor(seconds * 10f);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        timeLabel.Text = Clock(tenths);
    }

    void ShowBest()
    {
        if (bestLabel == null) return;
        bestLabel.Text = NewBest ? "New best!" : Best is { } b ? "Best " + Clock((int)MathF.Floor(b * 10f)) : "No best run yet";
    }

    // "1:02.3": every tenth of the first ten minutes made once, so the running clock allocates nothing
    static readonly string[] Tenths = MakeTenths();

    static string[] MakeTenths()
    {
        var all = new string[10 * 60 * 10];
        for (int i = 0; i < all.Length; i++) all[i] = Format(i);
        return all;
    }

    /// <summary>A time in tenths of a second as the clock shows it.</summary>
    public static string Clock(int tenths)
    {
        tenths = Math.Max(0, tenths);
        return tenths < Tenths.Length ? Tenths[tenths] : Format(tenths);
    }

    static string Format(int tenths) => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
}
