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

    /// <summary>Every track the game plays, the title's first (the order the music is mixed in).</summary>
    public static readonly string[] Tracks = [StartMenuTrack, HouseTrack, VillageTrack, ForestTrack];

    /// <summary>Every sound group the game plays.</summary>
    public static readonly string[] Groups = [Ui, Footsteps, Jump, Land, Slide, Hit, EnemyHurt, EnemyDeath, Pickup, Coins, Door, Bed];
}
