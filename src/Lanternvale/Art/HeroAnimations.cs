using System.Runtime.CompilerServices;
using System.Text.Json;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;

namespace Lanternvale.Art;

/// <summary>
/// The hero's animation controller, its four override sets and the dust effects, loaded from
/// content/data/animation. Frames are registered in the runtime's sprite library as
/// "sheet/frame": "player/run_0", "dust/land_2".
/// </summary>
public sealed class HeroAnimations
{
    public const string ControllerName = "Player";
    public const string NormalName = "PlayerNormal";
    public const string WarName = "PlayerWar";
    public const string CrouchName = "PlayerCrouch";
    public const string GrabName = "PlayerGrab";
    public const string DustLandName = "DustLand";
    public const string DustRunName = "DustRun";
    public const string DustJumpName = "DustJump";
    public const string DustSlideName = "DustSlide";

    static readonly string[] ControllerNames = { ControllerName, DustLandName, DustRunName, DustJumpName, DustSlideName };
    static readonly string[] OverrideSetNames = { NormalName, WarName, CrouchName, GrabName };

    // One load per runtime: the library hands out one shared instance per asset.
    static readonly ConditionalWeakTable<Runtime, HeroAnimations> Loaded = new();

    HeroAnimations(AnimationLibrary library)
    {
        Controller = library.GetController(ControllerName);
        Normal = library.GetOverrideSet(NormalName);
        War = library.GetOverrideSet(WarName);
        Crouch = library.GetOverrideSet(CrouchName);
        Grab = library.GetOverrideSet(GrabName);
        DustLand = library.GetController(DustLandName);
        DustRun = library.GetController(DustRunName);
        DustJump = library.GetController(DustJumpName);
        DustSlide = library.GetController(DustSlideName);
    }

    public AnimationController Controller { get; }
    public AnimationOverrideSet Normal { get; }
    public AnimationOverrideSet War { get; }
    public AnimationOverrideSet Crouch { get; }
    public AnimationOverrideSet Grab { get; }
    public AnimationController DustLand { get; }
    public AnimationController DustRun { get; }
    public AnimationController DustJump { get; }
    public AnimationController DustSlide { get; }

    /// <summary>The sprite library name of a frame of a sheet.</summary>
    public static string SpriteName(string sheet, string frame) => sheet + "/" + frame;

    /// <summary>The props' sheet: the folder's other controllers (the campfire) draw from it.</summary>
    public const string PropSheet = "decor";

    /// <summary>The creatures' and hit sparks' sheet.</summary>
    public const string EnemySheet = "enemies";

    public static string Folder(ContentLibrary content) => Path.Combine(content.Root, "data", "animation");

    /// <summary>
    /// Registers the frames and loads the animation files into the runtime, the first time for that
    /// runtime; later calls hand back the same assets. A bad file throws a <see cref="ContentException"/>
    /// naming the file and the field, and leaves the runtime's libraries as they were.
    /// </summary>
    public static HeroAnimations Load(Runtime runtime, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        if (Loaded.TryGetValue(runtime, out var done)) return done;

        var sprites = runtime.Animation.Sprites;
        var library = runtime.Animation.Library;
        var folder = Folder(content);

        // Another loader may already have read the folder: keep its instances rather than replace them.
        if (library.FindController(ControllerName) == null)
        {
            var staged = new AnimationLibrary();
            staged.LoadFolder(folder);
            Check(staged, folder, content);
            Register(sprites, content, HeroArt.Sheet);
            Register(sprites, content, HeroArt.DustSheet);
            Register(sprites, content, PropSheet);
            Register(sprites, content, EnemySheet);
            foreach (var c in staged.Controllers) library.Add(c);
            foreach (var s in staged.OverrideSets) library.Add(s);
        }
        else
        {
            Register(sprites, content, HeroArt.Sheet);
            Register(sprites, content, HeroArt.DustSheet);
            Register(sprites, content, PropSheet);
            Register(sprites, content, EnemySheet);
        }

        var loaded = new HeroAnimations(library);
        Loaded.AddOrUpdate(runtime, loaded);
        return loaded;
    }

    static void Register(SpriteLibrary sprites, ContentLibrary content, string sheet)
    {
        foreach (var sprite in content.Sheet(sheet).Sprites)
        {
            var name = SpriteName(sheet, sprite.Name);
            if (sprites.Get(name) != sprite) sprites.Add(name, sprite);
        }
    }

    // Every asset is there, the sets build on the hero's controller, and every frame names a sprite of
    // the sheets, so a typo stops the start instead of showing a blank hero.
    static void Check(AnimationLibrary library, string folder, ContentLibrary content)
    {
        string FileOf(string asset) => Path.Combine(folder, asset + ".json");
        foreach (var name in ControllerNames)
        {
            if (library.FindController(name) != null) continue;
            if (library.FindOverrideSet(name) != null)
                throw new ContentException(FileOf(name), "kind", $"\"{name}\" must be an animation controller");
            throw new ContentException(FileOf(name), "", "missing: the hero's animations need this file");
        }
        var hero = library.GetController(ControllerName);
        foreach (var name in OverrideSetNames)
        {
            var set = library.FindOverrideSet(name);
            if (set == null && library.FindController(name) != null)
                throw new ContentException(FileOf(name), "kind", $"\"{name}\" must be an override set");
            if (set == null) throw new ContentException(FileOf(name), "", "missing: the hero's animations need this file");
            if (set.BaseController != hero)
                throw new ContentException(FileOf(name), "controller", $"must be \"{ControllerName}\"");
        }

        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sheet in new[] { HeroArt.Sheet, HeroArt.DustSheet })
            foreach (var sprite in content.Sheet(sheet).Sprites) known.Add(SpriteName(sheet, sprite.Name));
        foreach (var name in ControllerNames.Concat(OverrideSetNames)) CheckFrames(FileOf(name), known);
    }

    // Reads the clip list again for the field path: the parsed clips no longer know their position.
    static void CheckFrames(string file, HashSet<string> known)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("clips", out var clips)) return;
        int c = 0;
        foreach (var clip in clips.EnumerateArray())
        {
            if (clip.TryGetProperty("frames", out var frames))
            {
                int f = 0;
                foreach (var frame in frames.EnumerateArray())
                {
                    var name = frame.GetString()!;
                    if (!known.Contains(name))
                        throw new ContentException(file, $"clips[{c}].frames[{f}]", $"no sprite named \"{name}\" (frames are \"sheet/frame\", for example \"player/run_0\")");
                    f++;
                }
            }
            c++;
        }
    }
}
