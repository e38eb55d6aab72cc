using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Story;

/// <summary>
/// A banner that tells the player what just happened to them (they woke from a faint, the day was saved,
/// they rose a level): a title and a line, shown for a few seconds and faded out, one after another so
/// two never cover each other. It counts game time: an open panel holds it where it is.
/// </summary>
public sealed class Notice : Component
{
    public const float DefaultSeconds = 5f;
    const float FadeSeconds = 0.5f;

    public SceneObject? panel;
    public UiLabel? title;
    public UiLabel? body;
    /// <summary>The graphics that fade out together (the panel's background and its labels).</summary>
    public UiGraphic[] fades = Array.Empty<UiGraphic>();

    readonly Queue<(string Title, string Body, float Seconds)> _waiting = new();
    float _left;
    // each graphic's own opacity, faded from
    float[]? _alpha;

    /// <summary>Whether a notice shows now.</summary>
    public bool Showing => panel != null && panel.ActiveSelf;
    public string ShownTitle => Showing ? title?.Text ?? "" : "";
    public string ShownBody => Showing ? body?.Text ?? "" : "";

    /// <summary>Shows a notice now, or after the ones already waiting.</summary>
    public void Show(string titleText, string bodyText, float seconds = DefaultSeconds)
    {
        _waiting.Enqueue((titleText, bodyText, Math.Max(0.5f, seconds)));
        if (!Showing) Next();
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Next();
            return;
        }
        Fade(Math.Clamp(_left / FadeSeconds, 0f, 1f));
    }

    void Next()
    {
        if (panel == null) return;
        if (!_waiting.TryDequeue(out var n))
        {
            panel.SetActive(false);
            return;
        }
        if (title != null) title.Text = n.Title;
        if (body != null) body.Text = n.Body;
        _left = n.Seconds;
        Fade(1f);
        panel.SetActive(true);
    }

    void Fade(float share)
    {
        if (_alpha == null)
        {
            _alpha = new float[fades.Length];
            for (int i = 0; i < fades.Length; i++) _alpha[i] = fades[i].Color.A;
        }
        for (int i = 0; i < fades.Length && i < _alpha.Length; i++)
        {
            var c = fades[i].Color;
            float a = _alpha[i] * share;
            if (c.A != a) fades[i].Color = new Color(c.R, c.G, c.B, a);
        }
    }
}
