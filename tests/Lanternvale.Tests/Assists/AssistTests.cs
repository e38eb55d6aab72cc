/*
 * Plays the real Forest scene to check the assist choices: how they are switched on the page, kept
 * in the store and felt in play. Forest opens a host on the test's own folder, writes any given
 * choices before the content is registered, and returns once the player stands on the ground. Page
 * tests then go through Click, Button and Shown, while play tests use RunFor, BittenByAWolf or
 * Mark and compare a choice on and off. Hosts opened within one test share the folder, so a second
 * one reads what the first one kept.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Assists;

/// <summary>
/// The Assist page on the real content: opened from the menu's settings and the player's, each switch
/// kept in the store, and what each one does to play, on and off.
/// </summary>
public sealed class AssistTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own store.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternvale-assist-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>"Forest" with the store given before the content reads it.</summary>
    TestHost Forest(params (string Key, int Value)[] stored)
    {
        var host = new TestHost(dataFolder: _folder);
        // A fixed size keeps the layout, and so the places that are clicked, the same from run to
        // run.
        host.Runtime.Display.SetSize(1280, 720);
        foreach (var (key, value) in stored) host.Prefs.SetInt(key, value);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        // Waiting for the landing keeps the fall at the start out of what a test measures, and
        // fails here if the player never lands.
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        return host;
    }

    /// <summary>
    /// Pointer, press and release each get a frame of their own, so the interface sees them as
    /// separate events. The button must be shown; it is checked first so that the failure names it.
    /// </summary>
    static void Click(TestHost host, UiButton button)
    {
        Assert.True(button.IsActiveAndEnabled, button.Name + " is not shown");
        host.Step();   // a page opened by the click before is laid out on the frame after it
        host.Devices.Set("<Mouse>/position", button.Rect.ScreenRect.Center);
        host.Step();
        host.Press("<Mouse>/leftButton");
        host.Step();
        host.Release("<Mouse>/leftButton");
        host.Step();
    }

    // the shown button of that name under the root object named
    static UiButton Button(TestHost host, string root, string name) =>
        host.Runtime.FindAll<UiButton>().Single(b => b.Name == name && b.IsActiveAndEnabled && b.Owner.Transform.Root.Owner.Name == root);

    /// <summary>
    /// Reads the row as the player sees it: the label is looked for in the row's button, and its
    /// text goes through the picture-to-words step before it is compared.
    /// </summary>
    static string Shown(TestHost host, string root, string row) => host.Runtime.UI.Pictures.Words(Button(host, root, row).GetComponentInChildren<UiLabel>()!.Text);

    [Fact]
    public void The_page_opens_from_the_players_settings_and_the_menus_and_its_choices_are_kept_across_a_restart()
    {
        using (var host = Forest())
        {
            host.Tap("<Keyboard>/escape");
            host.Step();
            Click(host, Button(host, PlayerShell.ShellName, AssistPage.ButtonCaption));
            Assert.Equal("100 %", Shown(host, PlayerShell.ShellName, "Game speed"));
            Assert.Equal("Off", Shown(host, PlayerShell.ShellName, "Infinite stamina"));
            // Each click moves one choice on, so two clicks bring the speed from 100 to 80, and
            // one brings the interface size from 100 to 125.
            Click(host, Button(host, PlayerShell.ShellName, "Game speed"));
            Assert.Equal("90 %", Shown(host, PlayerShell.ShellName, "Game speed"));
            Click(host, Button(host, PlayerShell.ShellName, "Game speed"));
            Click(host, Button(host, PlayerShell.ShellName, "Infinite stamina"));
            Click(host, Button(host, PlayerShell.ShellName, "Interface size"));
            Assert.Equal("80 %", Shown(host, PlayerShell.ShellName, "Game speed"));
            Assert.Equal("On", Shown(host, PlayerShell.ShellName, "Infinite stamina"));
            Assert.Equal("125 %", Shown(host, PlayerShell.ShellName, "Interface size"));
            Click(host, Button(host, PlayerShell.ShellName, AssistPage.BackCaption));
            host.Tap("<Keyboard>/escape");
            host.Step();

            // the menu's own settings, from the button at the top right
            Click(host, Button(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName, Lanternvale.Scenes.MainMenuCanvas.SettingsButtonName));
            Click(host, Button(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName, AssistPage.ButtonCaption));
            // The menu's page must show what was chosen on the player's page, since both stand for
            // one set of choices.
            Assert.Equal("80 %", Shown(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName, "Game speed"));
            Click(host, Button(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName, "No damage taken"));
            Assert.Equal("On", Shown(host, Lanternvale.Scenes.MainMenuCanvas.ObjectName, "No damage taken"));
            // The run is ended before the second host opens the same folder, so the values below
            // come from the disk.
            host.Runtime.Quit();
            host.Runtime.Shutdown();
        }
        using (var again = Forest())
        {
            var assists = again.Runtime.Find<Game.Save.Assists>()!;
            // The last three were never touched and must still be off.
            Assert.Equal((80, true, true, 125, false, false, false),
                (assists.GameSpeed, assists.InfiniteStamina, assists.NoDamage, assists.InterfaceSize, assists.ForgivingJumps,
                    assists.LabelBackdrop, assists.ReduceFlashing));
            // The stored percentages act as factors: 80 becomes 0.8 and 125 becomes 1.25.
            Assert.Equal(0.8f, again.Time.Speed);
            Assert.Equal(1.25f, again.Runtime.UI.InterfaceScale);
        }
    }

    [Fact]
    public void Game_speed_steps_down_by_tens_to_half_and_comes_round_to_full()
    {
        // Each value is fed back in: five steps go from 100 to 50, and the sixth wraps round to
        // 100.
        var seen = new List<int> { 100 };
        for (int i = 0; i < 6; i++) seen.Add(AssistOptions.NextSpeed(seen[^1]));
        Assert.Equal(new[] { 100, 90, 80, 70, 60, 50, 100 }, seen);
    }

    /// <summary>
    /// 55 lies between two steps and 0 below the lowest, and 300 is not a size on offer. Each falls
    /// back to 100, a factor of 1, with a line in the log.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.GameSpeed, 55)]
    [InlineData(PrefKeys.GameSpeed, 0)]
    [InlineData(PrefKeys.InterfaceSize, 300)]
    public void A_stored_choice_that_is_not_one_gives_the_default_and_says_so(string key, int value)
    {
        using var host = Forest((key, value));
        var assists = host.Runtime.Find<Game.Save.Assists>()!;
        // The key under test decides which of the two choices is looked at, here and on the next
        // line.
        Assert.Equal(100, key == PrefKeys.GameSpeed ? assists.GameSpeed : assists.InterfaceSize);
        Assert.Equal(1f, key == PrefKeys.GameSpeed ? host.Time.Speed : host.Runtime.UI.InterfaceScale);
        Assert.Contains(host.Log.Lines, e => e.Message.Contains($"Stored {key} = {value}"));
    }

    // how far the player runs right in one second of frames
    static float RunFor(TestHost host, int frames)
    {
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        float from = movement.Transform.Position.X;
        host.Press("<Keyboard>/d");
        host.Step(frames);
        host.Release("<Keyboard>/d");
        // Read before another frame is played, so only the frames with the key held count.
        return movement.Transform.Position.X - from;
    }

    [Fact]
    public void At_half_speed_the_player_runs_half_as_far_the_settings_still_stop_play_and_the_music_keeps_its_pitch()
    {
        // Done ahead of both hosts on the shared content, so that the later wait of five seconds
        // for a looping voice is not spent on preparing music.
        Sound.GameSounds.Of(ContentLibrary.Default).FinishMusic();
        float full, half;
        // This host is disposed before the next one opens, as both use the same folder.
        using (var host = Forest()) full = RunFor(host, 40);
        using (var host = Forest((PrefKeys.GameSpeed, 50)))
        {
            half = RunFor(host, 40);
            Assert.True(host.StepUntil(() => host.Runtime.Audio.Voices.Any(v => v.Loop), 5f),
                "no music: " + string.Join(", ", host.Runtime.Audio.Voices));
            var music = host.Runtime.Audio.Voices.First(v => v.Loop);
            double at = music.Position;
            host.Step(60);
            // Sixty frames move the music on by about one second; if it followed the game's speed
            // it would gain only half of that.
            Assert.InRange(music.Position - at, 0.95, 1.05);

            // the settings page stops the slowed game as it stops a full-speed one
            host.Tap("<Keyboard>/escape");
            host.Step();
            // The pause works through TimeScale, apart from the Speed that the assist sets, so a
            // slowed game must still come to a full stop.
            Assert.Equal(0f, host.Time.TimeScale);
            Assert.True(RunFor(host, 30) == 0f, "the player moved with the settings open");
        }
        // Guards the ratio below, which would mean little if the player had hardly moved.
        Assert.True(full > 3f, $"ran only {full}");
        Assert.InRange(half / full, 0.42f, 0.58f);
    }

    /// <summary>The real wolf, held where it stands, bites the player standing before it.</summary>
    static (PlayerHealth Health, PlayerHurt Hurt, PlayerMovement Movement) BittenByAWolf(TestHost host)
    {
        // Inactive enemies are included, so the wolf is found whether or not it is awake.
        var wolf = host.Runtime.FindAll<Enemy>(includeInactive: true).First(e => e.enemySO!.Name == "GreyWolf");
        wolf.typeMob = true;
        wolf.StopAllRoutines();
        // This flag belongs to the enemySO and not to the wolf alone, so whatever shares that
        // asset sees the change.
        wolf.enemySO!.isMovingRandomly = false;
        host.Step();
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        var map = LevelFiles.Get(ContentLibrary.Default, "Forest.txt");
        if (!movement.isFacingRight) movement.Flip();
        // The player stands 1.2 to the left of the wolf, facing it, with the centre raised so that
        // the feet are at the spawn's height.
        movement.Transform.Position = new Vector3(wolf.Transform.Position.X - 1.2f, map.Spawn.Y + PlayerCharacter.FeetBelowCentre, 0f);
        // Speed left from before would carry the player away from the chosen spot.
        movement.rb.Velocity = Vector2.Zero;
        // Lets both settle. Callers read the health after this, so a bite in these frames is not
        // counted.
        host.Step(12);
        return (host.Runtime.FindFirst<PlayerHealth>()!, host.Runtime.FindFirst<PlayerHurt>()!, movement);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_damage_taken_keeps_health_through_a_wolfs_bites_and_shows_its_mark(bool on)
    {
        using var host = Forest((PrefKeys.NoDamage, on ? 1 : 0));
        var mark = Mark(host, "No Damage Mark");
        Assert.Equal(on, mark.ActiveInHierarchy);
        Assert.False(Mark(host, "Infinite Stamina Mark").ActiveInHierarchy);
        var (health, hurt, movement) = BittenByAWolf(host);
        int before = health.currentHealth;
        // True only if health falls within three seconds; with the assist on, the wait is meant to
        // run out.
        bool bitten = host.StepUntil(() => health.currentHealth < before, 3f);
        Assert.Equal(!on, bitten);
        if (on)
        {
            Assert.Equal(before, health.currentHealth);
            // A bite that takes nothing must not start the invulnerable time either.
            Assert.False(hurt.IsInvulnerable);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Infinite_stamina_makes_strikes_cost_nothing_and_shows_its_mark(bool on)
    {
        using var host = Forest((PrefKeys.InfiniteStamina, on ? 1 : 0));
        Assert.Equal(on, Mark(host, "Infinite Stamina Mark").ActiveInHierarchy);
        var health = host.Runtime.FindFirst<PlayerHealth>()!;
        var attack = host.Runtime.FindFirst<PlayerAttack>()!;
        int before = health.currentStamina;
        for (int i = 0; i < 3; i++)
        {
            host.Tap("<Keyboard>/u");
            // Waits a little past the strike's length, so the next tap does not fall inside it.
            host.StepSeconds(attack.AttackTime + 0.05f);
        }
        // Three strikes cost 9 together when the assist is off.
        Assert.Equal(on ? before : before - 9, health.currentStamina);
    }

    static SceneObject Mark(TestHost host, string name)
    {
        // The marks are reached through the component's fields, so a hidden mark is found as well
        // as a shown one.
        var marks = host.Runtime.FindAll<AssistMarks>().Single();
        return new[] { marks.noDamageMark!, marks.infiniteStaminaMark! }.Single(m => m.Name == name);
    }

    [Fact]
    public void The_marks_come_and_go_as_the_page_switches_them()
    {
        using var host = Forest();
        var assists = host.Runtime.Find<Game.Save.Assists>()!;
        var mark = Mark(host, "Infinite Stamina Mark");
        assists.SetInfiniteStamina(true);
        // No frame is played in between: the mark must follow the switch at once.
        Assert.True(mark.ActiveInHierarchy);
        assists.SetInfiniteStamina(false);
        Assert.False(mark.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_flashing_makes_the_hurt_flash_soft_and_the_hit_sparks_faint(bool on)
    {
        using var host = Forest((PrefKeys.ReduceFlashing, on ? 1 : 0));
        var (health, hurt, _) = BittenByAWolf(host);
        int before = health.currentHealth;
        Assert.True(host.StepUntil(() => health.currentHealth < before, 3f), "the wolf never bit");
        // One more frame gives the flash time to reach the sprite.
        host.Step();
        var flash = hurt.sprite!.Color;
        // red is the hurt flash; the gentle one only blushes
        if (on) Assert.True(flash.G >= 0.75f && flash.B >= 0.75f, $"flash {flash}");
        else Assert.True(flash.G < 0.5f, $"flash {flash}");
        // the blink after it: steady when gentle, on and off otherwise
        host.StepSeconds(0.12f);
        // Gathers the different alpha values over 20 frames: a steady sprite gives one, a blinking
        // one gives two.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            alphas.Add(hurt.sprite.Color.A);
        }
        Assert.Equal(on ? 1 : 2, alphas.Count);

        // the spark the player's shot leaves where it lands, as the game places it, and again from the pool
        var template = host.Runtime.FindFirst<PlayerAttack>()!.vfxHitEnemy.Single();
        var at = new Vector3(hurt.Transform.Position.X + 2f, hurt.Transform.Position.Y, 0f);
        // The second round may get the first round's object back. A shrink applied on top of an
        // earlier one would show here as Shrink times Shrink.
        for (int round = 0; round < 2; round++)
        {
            var spark = host.Runtime.Pool.Take(template, at);
            host.Step();
            var sprite = spark.GetComponent<Engine.Rendering.SpriteRenderer>()!;
            // The size is compared without its sign, so a mirrored spark passes too.
            Assert.Equal(on ? (GentleSpark.Faint.A, GentleSpark.Shrink) : (1f, 1f), (sprite.Color.A, MathF.Abs(spark.Transform.LocalScale.Y)));
            // Ends the spark, so that the pool can hand it out again in the next round.
            spark.GetComponent<timeVFX>()!.DestroyEffect();
            host.Step();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Label_plates_put_a_plate_behind_the_world_labels(bool on)
    {
        using var host = Forest((PrefKeys.LabelBackdrop, on ? 1 : 0));
        // With the choice off the backdrop must be fully clear, not just a fainter plate.
        Assert.Equal(on ? Game.Save.Assists.Plate : Color.Clear, host.Runtime.UI.WorldTextBackdrop);
    }
}
