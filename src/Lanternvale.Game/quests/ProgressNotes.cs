using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Quests;

/// <summary>
/// The player's progress where they look while playing: the level on the HUD (lit up for a moment when
/// it rises, with a notice), and the experience a defeat gave, shown briefly beside it.
/// </summary>
[TicksAfter(typeof(PlayerStat))]
public sealed class ProgressNotes : Component
{
    public const string LevelPrefix = "Lv ";
    public const string GainSuffix = " exp";
    public const float GainSeconds = 2.5f, GlowSeconds = 3f;

    public Found<PlayerStat> playerStat;
    public UiLabel? levelLabel;
    public UiLabel? gainLabel;
    public Notice? notice;
    public Color normal = Color.White;
    public Color glow = Color.FromBytes(0xff, 0xd3, 0x6e);

    int _level = -1;
    long _total = -1;
    int _gained;
    float _gainLeft, _glowLeft;

    protected override void OnFrame()
    {
        var stat = playerStat.Get(Runtime);
        if (stat == null) return;
        long total = (long)stat.Level * stat.Experience + stat.currentExperience;
        if (_level < 0)
        {
            // the first look: what the player had already is no news
            _level = stat.Level;
            _total = total;
            ShowLevel(stat.Level);
            if (gainLabel != null) gainLabel.Enabled = false;
            return;
        }
        if (total > _total) Gained((int)Math.Min(int.MaxValue, total - _total));
        _total = total;
        if (stat.Level != _level)
        {
            bool rose = stat.Level > _level;
            _level = stat.Level;
            ShowLevel(_level);
            if (rose) LevelUp(_level);
        }
        Tick(Time.DeltaTime);
    }

    void Gained(int amount)
    {
        // experience that comes in quick succession adds up on one line
        _gained = _gainLeft > 0f ? (int)Math.Min(int.MaxValue, (long)_gained + amount) : amount;
        _gainLeft = GainSeconds;
        if (gainLabel == null) return;
        gainLabel.Text = "+" + _gained.ToString(CultureInfo.InvariantCulture) + GainSuffix;
        gainLabel.Enabled = true;
    }

    void LevelUp(int level)
    {
        _glowLeft = GlowSeconds;
        if (levelLabel != null) levelLabel.Color = glow;
        notice?.Show("Level up!", "You are now level " + level.ToString(CultureInfo.InvariantCulture)
            + ". Your level is saved when you sleep in your bed.", 4f);
    }

    void Tick(float dt)
    {
        if (_gainLeft > 0f && (_gainLeft -= dt) <= 0f && gainLabel != null) gainLabel.Enabled = false;
        if (_glowLeft > 0f && (_glowLeft -= dt) <= 0f && levelLabel != null) levelLabel.Color = normal;
    }

    void ShowLevel(int level)
    {
        if (levelLabel != null) levelLabel.Text = LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
    }
}
