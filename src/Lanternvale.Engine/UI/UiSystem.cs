namespace Lanternvale.Engine.UI;

/// <summary>Interface events: selection, navigation, pointer. (Placeholder until the toolkit lands.)</summary>
public sealed class UiSystem
{
    internal UiSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Called by the runtime right after input each frame.</summary>
    internal void Update() { }
}
