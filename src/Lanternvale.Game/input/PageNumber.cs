/*
 * Compares the current page index with the last one written each frame and sets the label only on
 * a change, idling until Bind has supplied both.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>"2 / 4" under the pages; the text is made once per page.</summary>
public sealed class PageNumber : Component
{
    ContentManager? _pages;
    UiLabel? _label;
    string[] _texts = [];
    int _shown = -1;

    public void Bind(ContentManager pages, UiLabel label)
    {
        _pages = pages;
        _label = label;
    }

    protected override void OnFrame()
    {
        if (_pages == null || _label == null) return;
        int n = _pages.contentPanels.Count;
        if (_texts.Length != n)
        {
            _texts = new string[n];
            for (int i = 0; i < n; i++) _texts[i] = $"{i + 1} / {n}";
            // The total changed, so even an unmoved index needs rewriting: "2 / 4" becomes "2 /
            // 5".
            _shown = -1;
        }
        int at = _pages.currentIndex;
        // With zero pages every index stops here, leaving the label's last text.
        if (at == _shown || at < 0 || at >= n) return;
        _shown = at;
        _label.Text = _texts[at];
    }
}
