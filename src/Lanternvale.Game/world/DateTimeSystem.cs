using System.Collections;
using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.World;

/// <summary>
/// The game's clock: one second of game time is one game minute. Picks the HUD clock icon and the sky
/// for the time of day, rolls days, weeks, months and years over at midnight, and runs the sleep that
/// moves the clock to the next morning behind the cover.
/// </summary>
/// <remarks>
/// It lives on the player shell, so the clock carries on across scene loads; each outdoor backdrop hands
/// its sky to it through <see cref="AddSky"/> when its scene starts.
/// </remarks>
public sealed class DateTimeSystem : Component
{
    public const float Morning = 300f, MorningEnd = 540f, Evening = 990f, Night = 1140f;
    public const float WakeTime = Morning;
    public const int DaysInWeek = 7, DaysInMonth = 30, MonthsInYear = 12, FirstYear = 2024;

    public int currentDay;
    public int currentWeek;
    public int currentMonth;
    public int currentYear = FirstYear;
    public UiImage? image;
    public Sprite? sprite1, sprite2, sprite3, sprite4;

    /// <summary>The day cycle created last in the running runtime.</summary>
    public static DateTimeSystem? instance { get => PerRuntime.Get<DateTimeSystem>(); set => PerRuntime.Set(value); }

    public float currentTime;
    public float dayLength = 1440f;
    /// <summary>True for the one second between the sleep's second and last steps; fruit trees grow on it.</summary>
    public bool hasPassed;
    /// <summary>The cover on this object, if it has one; else the shared one.</summary>
    public Found<TransitionManager> transitionManager;
    public Found<PlayerHub> player;
    /// <summary>Whose held quest a night counts a day against.</summary>
    public Found<QuestHolder> questHolder;
    public Sprite? langitCerah, langitSore, langitMalam;
    /// <summary>Authored; nothing reads it (the main camera draws the sky).</summary>
    public Camera? backgroundCamera;
    public SpriteRenderer[] Sky = Array.Empty<SpriteRenderer>();
    /// <summary>The small "HH:MM" readout beside the icon; its text changes once per game minute.</summary>
    public UiLabel? clockText;

    /// <summary>The day phase last shown: 1 morning, 2 day, 3 evening, 4 night; 0 before the first frame.</summary>
    public int Phase { get; private set; }

    readonly List<SkyLight> _lights = new();
    int _shownMinute = -1;

    // "HH:MM" for every minute of the day, made once: the readout never builds a string in a frame.
    static readonly string[] Readouts = BuildReadouts();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => transitionManager = GetComponent<TransitionManager>();

    protected override void OnFrame() => UpdateTime();

    /// <summary>Advances the clock by the frame's game time, sets the phase's pictures, rolls the day over.</summary>
    public void UpdateTime()
    {
        currentTime += Time.DeltaTime;
        float t = currentTime;
        // The four tests in order; a later one wins where two ranges meet, none holds at 540 and 1140.
        int phase = Phase;
        if (t >= Morning && t < MorningEnd) phase = 1;
        if (t > MorningEnd && t <= Evening) phase = 2;
        if (t >= Evening && t < Night) phase = 3;
        if (t > Night || t < Morning) phase = 4;
        if (phase != Phase) ShowPhase(phase);

        if (currentTime > dayLength)
        {
            currentTime = 0f;
            currentDay++;
            if (currentDay % DaysInWeek == 0) currentWeek++;
            if (currentDay % DaysInMonth == 0)
            {
                currentMonth++;
                if (currentMonth % MonthsInYear == 0) currentYear++;
            }
        }
        ShowClock();
    }

    /// <summary>Hours and minutes of the clock, as the readout shows them.</summary>
    public int Hours => (int)MathF.Floor(currentTime / 60f) % 24;
    public int Minutes => (int)MathF.Floor(currentTime % 60f);

    void ShowClock()
    {
        int minute = Hours * 60 + Minutes;
        if (minute == _shownMinute || clockText == null) return;
        _shownMinute = minute;
        clockText.Text = Readouts[Math.Clamp(minute, 0, Readouts.Length - 1)];
    }

    void ShowPhase(int phase)
    {
        Phase = phase;
        var icon = phase switch { 1 => sprite1, 2 => sprite2, 3 => sprite3, _ => sprite4 };
        if (image != null) image.Sprite = icon;
        // Morning and day share the clear sky.
        var sky = phase switch { 3 => langitSore, 4 => langitMalam, _ => langitCerah };
        for (int i = 0; i < Sky.Length; i++)
            if (Sky[i].Exists() && sky != null) Sky[i].Sprite = sky;
        for (int i = 0; i < _lights.Count; i++)
            if (_lights[i].Exists()) _lights[i].Apply(phase);
    }

    /// <summary>
    /// A scene's backdrop joins the clock: its sky takes the phase's sprite and its layers the phase's
    /// light from now on. Skies of scenes that have gone are dropped here.
    /// </summary>
    public void AddSky(SkyLight light)
    {
        _lights.RemoveAll(l => !l.Exists());
        _lights.Add(light);
        var sky = new List<SpriteRenderer>(Sky.Length + 1);
        foreach (var s in Sky) if (s.Exists()) sky.Add(s);
        if (light.sky != null) sky.Add(light.sky);
        Sky = sky.ToArray();
        if (Phase != 0)
        {
            int phase = Phase;
            Phase = 0;
            ShowPhase(phase);
        }
    }

    /// <summary>The sleep: cover, then 05:00 of the next day and the growing pulse, then control back (<see cref="NightTimeline.Sleep"/>).</summary>
    public IEnumerator Sleep() => NightTimeline.Sleep(this);

    /// <summary>Starts the sleep on this component; for a control that skips to the next morning.</summary>
    public void NextDay() => StartSleep();

    /// <summary>The sleep as a timed routine on the clock, where the bed and the respawn start it.</summary>
    public void StartSleep() => StartRoutine(Sleep());

    // Without a transition manager on this object the shared cover is used, so a night is never seen.
    internal TransitionManager? Cover => transitionManager.Get(Runtime);

    internal void WakeNextMorning()
    {
        currentTime = WakeTime;
        currentDay++;
        // a night in bed or after a fall counts against the held quest's days; midnight alone does not
        questHolder.Get(Runtime)?.DayPassed();
    }

    internal void GiveControlBack()
    {
        player.Get(Runtime)?.Enable();
    }

    static string[] BuildReadouts()
    {
        var texts = new string[24 * 60];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60);
        return texts;
    }
}
