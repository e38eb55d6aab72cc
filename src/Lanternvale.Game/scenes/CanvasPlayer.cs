using Lanternvale.Engine;

namespace Lanternvale.Game.Scenes;

/// <summary>Marks the canvas of the player shell's interface; a dragged hotbar stack rides on it.</summary>
public sealed class CanvasPlayer : Component
{
}
