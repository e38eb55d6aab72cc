/*
 * Checks that the hero's animation files load completely, once per runtime, and agree with the
 * sprite sheets, the player's parameters and the event names. Most tests call HeroAnimations.Load
 * on a fresh TestHost and compare the result with the runtime's library and sprite registry.
 * AllClips gathers the clips that the content checks walk through. The broken-file test works on a
 * temporary copy of the content, damages one file, expects a ContentException and then repairs the
 * file and loads again into the same runtime.
 */
using Lanternvale.Art;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Animation;

public class LoadTests
{
    static ContentLibrary Content => ContentLibrary.Default;

    /// <summary>
    /// Joins the clips of the five controllers with the replacements of the four override sets. A
    /// set may point to a clip already gathered, so Distinct keeps it from being checked and
    /// counted twice.
    /// </summary>
    static IEnumerable<AnimationClip> AllClips(HeroAnimations a) =>
        new[] { a.Controller, a.DustLand, a.DustRun, a.DustJump, a.DustSlide }.SelectMany(c => c.Clips)
            .Concat(new[] { a.Normal, a.War, a.Crouch, a.Grab }.SelectMany(s => s.Pairs.Select(p => p.Value))).Distinct();

    [Fact]
    public void Everything_loads_into_the_runtime_once()
    {
        using var host = new TestHost();
        var a = HeroAnimations.Load(host.Runtime, Content);
        var library = host.Runtime.Animation.Library;
        Assert.Same(library.GetController("Player"), a.Controller);
        Assert.Same(library.GetOverrideSet("PlayerNormal"), a.Normal);
        Assert.Same(library.GetOverrideSet("PlayerWar"), a.War);
        Assert.Same(library.GetOverrideSet("PlayerCrouch"), a.Crouch);
        Assert.Same(library.GetOverrideSet("PlayerGrab"), a.Grab);
        Assert.Same(library.GetController("DustLand"), a.DustLand);
        Assert.Same(library.GetController("DustRun"), a.DustRun);
        Assert.Same(library.GetController("DustJump"), a.DustJump);
        Assert.Same(library.GetController("DustSlide"), a.DustSlide);
        int sprites = host.Runtime.Animation.Sprites.Count;
        // Loading registers the decor and enemies sheets as well as player and dust, so the total
        // is the sum of all four. Another sheet added to the load must be added here.
        Assert.Equal(Content.Sheet("player").Sprites.Count + Content.Sheet("dust").Sprites.Count + Content.Sheet("decor").Sprites.Count
            + Content.Sheet("enemies").Sprites.Count, sprites);

        var again = HeroAnimations.Load(host.Runtime, Content);
        // A second load on the same runtime hands back the first result and registers no sprite
        // again, so callers may ask for the animations whenever they need them.
        Assert.Same(a, again);
        Assert.Same(a.Controller, library.GetController("Player"));
        Assert.Equal(sprites, host.Runtime.Animation.Sprites.Count);

        // A result belongs to its runtime: a second host gets its own controllers, even from the
        // same content.
        using var other = new TestHost();
        var b = HeroAnimations.Load(other.Runtime, Content);
        Assert.NotSame(a.Controller, b.Controller);
    }

    [Fact]
    public void A_folder_another_loader_already_read_keeps_its_instances()
    {
        using var host = new TestHost();
        var library = host.Runtime.Animation.Library;
        // Reads the animation files directly, before HeroAnimations does. The later load must
        // adopt these instances instead of replacing them, and still has to register the sprites,
        // which the last assertion checks.
        library.LoadFolder(HeroAnimations.Folder(Content));
        var controller = library.GetController("Player");
        var a = HeroAnimations.Load(host.Runtime, Content);
        Assert.Same(controller, a.Controller);
        Assert.True(host.Runtime.Animation.Sprites.Contains("player/idle_0"));
    }

    [Fact]
    public void Every_frame_a_clip_names_is_a_sprite_of_the_sheets()
    {
        using var host = new TestHost();
        var a = HeroAnimations.Load(host.Runtime, Content);
        var sprites = host.Runtime.Animation.Sprites;
        foreach (var clip in AllClips(a))
        {
            // An empty clip would pass the loop below without a single check, and the other tests
            // read Frames[0].
            Assert.NotEmpty(clip.Frames);
            foreach (var frame in clip.Frames)
                Assert.True(sprites.Contains(frame), $"{clip.Name}: no sprite {frame}");
        }
        // Both sheets have a run_3, so the sheet's name in the key is what keeps the two sprites
        // apart.
        Assert.Same(Content.Sprite("player", "run_3"), sprites.Get("player/run_3"));
        Assert.Same(Content.Sprite("dust", "run_3"), sprites.Get("dust/run_3"));
    }

    [Fact]
    public void Every_clip_shows_its_sheet_frames_in_order_at_its_own_rate()
    {
        using var host = new TestHost();
        var a = HeroAnimations.Load(host.Runtime, Content);
        // A clip's first frame decides which sheet it belongs to; the dust clips are checked
        // further down.
        var clips = AllClips(a).Where(c => c.Frames[0].StartsWith("player/")).ToList();
        // Guards the loop: if the filter matched too little, the checks below would pass without
        // having tested the clips.
        Assert.True(clips.Count >= 19);
        var known = Content.Sheet(HeroArt.Sheet).Sprites.Select(s => "player/" + s.Name).ToHashSet();
        foreach (var clip in clips)
        {
            // Looks up the sheet frames by the clip's own name, so a clip must be named after its
            // frames unless it borrows those of another.
            var sheetFrames = HeroArt.Frames(Content, clip.Name).Select(s => "player/" + s.Name).ToArray();
            Assert.True(clip.FrameRate > 0, clip.Name);
            if (sheetFrames.Length == 0)
            {
                // a clip that borrows another's frames (the grab's hold) holds frames of the sheet
                Assert.All(clip.Frames, f => Assert.Contains(f, known));
                continue;
            }
            // Compares the leading frames, in order; the length check that follows ties the clip
            // to the sheet's frame count, so 8 frames at 10 a second must last 0.8 s.
            Assert.Equal(sheetFrames, clip.Frames.Take(sheetFrames.Length));
            Assert.Equal(sheetFrames.Length / clip.FrameRate, clip.Length, 4);
        }
        var dust = AllClips(a).Where(c => c.Frames[0].StartsWith("dust/")).ToList();
        Assert.Equal(4, dust.Count);
        foreach (var clip in dust)
        {
            // A dust clip plays once and carries a single event at its very end. With a loop or an
            // earlier event, the effect would repeat or vanish before its last picture had been
            // shown.
            Assert.False(clip.Loop);
            Assert.Equal(HeroArt.Frames(Content, clip.Name, "dust").Select(s => "dust/" + s.Name), clip.Frames);
            var end = Assert.Single(clip.Events);
            Assert.Equal("DestroyEffect", end.Function);
            Assert.Equal(clip.Length, end.Time, 4);
        }
        var climb = a.Controller.FindClip("ledgeclimb")!;
        var finish = Assert.Single(climb.Events);
        // The event refers to its function by name, so renaming the function in the code means
        // changing the clip's file as well.
        Assert.Equal("FinishLedgeClimb", finish.Function);
        Assert.Equal(climb.Length, finish.Time, 4);
    }

    [Fact]
    public void The_controller_has_every_parameter_the_player_sets()
    {
        using var host = new TestHost();
        var c = HeroAnimations.Load(host.Runtime, Content).Controller;
        // A missing parameter gives null here, which differs from the expected type, so absence
        // and a wrong type both fail.
        foreach (var name in new[] { "isGrounded", "isWallSliding", "DoubleJump", "Attack Jump", "canClimbLedge", "ClimbLedge", "Ability", "Die" })
            Assert.Equal(AnimationParameterType.Bool, c.FindParameter(name)?.Type);
        foreach (var name in new[] { "yvelocity", "isClimb", "movementSpeed", "Push", "Pull" })
            Assert.Equal(AnimationParameterType.Float, c.FindParameter(name)?.Type);
        // The hero starts on the ground and alive, which fits the default state Idle checked
        // below.
        Assert.True(c.FindParameter("isGrounded")!.DefaultBool);
        Assert.False(c.FindParameter("Die")!.DefaultBool);
        Assert.Equal("Idle", c.Layers[0].DefaultState.Name);
    }

    // file, text to replace ("*": all of it), its replacement (null: the file is gone), the field named
    public static TheoryData<string, string, string?, string> Broken => new()
    {
        { "Player.json", "\"parameter\": \"Die\", \"mode\": \"if\"", "\"parameter\": \"Dead\", \"mode\": \"if\"", "layers[0].transitions[0].conditions[0].parameter" },
        { "Player.json", "\"player/run_0\"", "\"player/runn_0\"", "clips[1].frames[0]" },
        { "Player.json", "\"player/idle_0\"", "\"idle_0\"", "clips[0].frames[0]" },
        { "PlayerWar.json", "\"player/war_fall_0\"", "\"player/war_fall_9\"", "clips[3].frames[0]" },
        { "PlayerGrab.json", "\"run\": \"push\"", "\"run\": \"shove\"", "overrides.run" },
        { "PlayerNormal.json", "\"controller\": \"Player\"", "\"controller\": \"DustLand\"", "controller" },
        { "DustRun.json", "\"kind\"", "kind", "" },
        { "DustJump.json", "*", "{ \"kind\": \"overrides\", \"controller\": \"Player\", \"overrides\": {} }", "kind" },
        { "DustSlide.json", "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_stops_the_load_naming_the_file_and_the_field(string file, string find, string? replace, string field)
    {
        // A fresh GUID gives each case its own folder, so cases running side by side or leftovers
        // of an earlier run cannot mix.
        var root = Path.Combine(Path.GetTempPath(), "lanternvale-anim-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = CopyContent(root);
            var path = Path.Combine(HeroAnimations.Folder(content), file);
            // A null replacement stands for a missing file. The other cases rewrite the copy,
            // either as a whole for "*" or by replacing each occurrence of the text.
            if (replace == null) File.Delete(path);
            else
            {
                var text = File.ReadAllText(path);
                // Without this check, a search text that no longer occurs in the file would leave
                // it intact, and the test would fail later for a misleading reason.
                if (find != "*") Assert.Contains(find, text);
                File.WriteAllText(path, find == "*" ? replace : text.Replace(find, replace));
            }

            using var host = new TestHost();
            var e = Assert.Throws<ContentException>(() => HeroAnimations.Load(host.Runtime, content));
            // Only the file names are compared, so the test does not depend on how the exception
            // writes the folder.
            Assert.Equal(Path.GetFileName(path), Path.GetFileName(e.File));
            // Positions in the field path count from 0, so clips[1].frames[0] is the first frame
            // of the second clip. The field is empty when the fault concerns the file as a whole,
            // as with unreadable JSON or a missing file.
            Assert.Equal(field, e.Field);
            Assert.Contains(file, e.Message);
            // nothing half-loaded: the runtime is as it was, and a fixed folder loads
            Assert.Empty(host.Runtime.Animation.Library.Controllers);
            // Together with the empty controller list, this shows that a failed load registers
            // nothing, even if other files were read before the broken one.
            Assert.Equal(0, host.Runtime.Animation.Sprites.Count);
            // Puts the good file back and loads into the same host, since a failed attempt must
            // not block a later one.
            File.Copy(Path.Combine(HeroAnimations.Folder(Content), file), path, overwrite: true);
            Assert.NotNull(HeroAnimations.Load(host.Runtime, content).Controller);
        }
        finally
        {
            // The host is already disposed here, as its scope ends with the try block. A folder
            // that cannot be deleted is left behind, so that cleaning up does not hide the test's
            // own result.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies only the sprites and the animation data, and only the files directly in those
    /// folders. If loading starts to need another folder or a subfolder, it has to be added here.
    /// </summary>
    static ContentLibrary CopyContent(string root)
    {
        foreach (var dir in new[] { "sprites", Path.Combine("data", "animation") })
        {
            var from = Path.Combine(Content.Root, dir);
            var to = Path.Combine(root, dir);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        return new ContentLibrary(root);
    }
}
