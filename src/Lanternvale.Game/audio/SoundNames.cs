/*
 * Holds the exact strings by which code asks the music and sound libraries for clips. Both
 * libraries compare names ordinally, so a constant must match its library entry in case and
 * spacing; a mismatch raises no error and only yields a null clip.
 */
namespace Lanternvale.Game.Audio;

/// <summary>The names of the music tracks and sound groups the game's code asks for.</summary>
public static class SoundNames
{
    public const string StartMenuTrack = "Start Menu";
    public const string HouseTrack = "House";
    public const string VillageTrack = "Village";
    public const string ForestTrack = "Forest";

    public const string Ui = "UI SFX";
    public const string Footsteps = "Footsteps";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string Slide = "Slide";
    public const string Hit = "Hit";
    public const string EnemyHurt = "Enemy Hurt";
    public const string EnemyDeath = "Enemy Death";
    public const string Pickup = "Pickup";
    public const string Coins = "Coins";
    public const string Door = "Door";
    public const string Bed = "Bed";
}
