namespace Lanternvale.Game.Scenes;

/// <summary>
/// The names of the scenes the game's code loads or asks about. Other scenes are named only by the
/// level files that draw them; every way between scenes is checked against those files at start-up.
/// </summary>
public static class SceneNames
{
    /// <summary>The menu scene, built in code: the player shell does not survive into it.</summary>
    public const string StartMenu = "Start Menu";
    /// <summary>Home: Play and the respawn lead here.</summary>
    public const string House = "House";
    public const string Village = "Village";
    public const string Forest = "Forest";
    public const string ForestCamp = "Forest Camp";
    /// <summary>The course of the alternative controller, opened from the menu when a level draws it.</summary>
    public const string Practice = "Practice";
}
