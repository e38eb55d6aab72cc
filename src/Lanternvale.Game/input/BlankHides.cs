using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Input;

/// <summary>Hides a label's backing while the label says nothing (a key hint on a device without that key).</summary>
public sealed class BlankHides : Component
{
    public UiLabel? label;
    public UiImage? backing;

    protected override void OnFrame()
    {
        if (label == null || backing == null) return;
        bool shown = label.Text.Length > 0;
        if (backing.Enabled != shown) backing.Enabled = shown;
    }
}
