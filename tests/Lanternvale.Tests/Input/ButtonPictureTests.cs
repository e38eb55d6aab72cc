/*
 * Checks that controls named in prompts appear as inline pictures, from the name lookup through
 * live scenes to the pixels of the art. The scene tests load a scene with Scene, use a virtual
 * device or change the pad's Family, step the host, and read the text back with Pictures. A step
 * has to run between such a change and the reading, because the texts are refreshed by the running
 * game. The other tests load no scene and ask the name lookup, the control art and the font
 * measuring directly.
 */
using System.Numerics;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Input;

/// <summary>Prompts, boards and the controls page show the controls as pictures: the pad family's buttons, key caps.</summary>
public class ButtonPictureTests
{
    /// <summary>
    /// The caller disposes the host. Content is registered before the scene is loaded by name, and
    /// three frames run so that prompts are read after they have been updated.
    /// </summary>
    static TestHost Scene(string name)
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(name);
        host.Step(3);
        return host;
    }

    /// <summary>The names of the pictures in a text, in order.</summary>
    static List<string> Pictures(TestHost host, string text)
    {
        var names = new List<string>();
        // A picture stands in the text as one character. The table gives null for an ordinary
        // letter, so ": grab" adds no name.
        foreach (char c in text)
            if (host.Runtime.UI.Pictures.Get(c) is { } sprite) names.Add(sprite.Name);
        return names;
    }

    /// <summary>
    /// Each row holds a control path, a pad family and the expected name, with null where no
    /// picture exists. The family shows only in some names: buttonSouth becomes xbox_south, while a
    /// stick direction, the dpad and start have the same plain form whatever the pad, and keys do
    /// not depend on it.
    /// </summary>
    public static TheoryData<string, PadFamily, string?> Names => new()
    {
        { "<Gamepad>/buttonSouth", PadFamily.Xbox, "xbox_south" },
        { "<Gamepad>/buttonEast", PadFamily.PlayStation, "ps_east" },
        { "<Gamepad>/buttonWest", PadFamily.Nintendo, "nin_west" },
        { "<Gamepad>/buttonNorth", PadFamily.Generic, "pad_north" },
        { "<Gamepad>/rightTrigger", PadFamily.PlayStation, "ps_rt" },
        { "<Gamepad>/leftShoulder", PadFamily.Nintendo, "nin_lb" },
        { "<Gamepad>/leftStick/left", PadFamily.Xbox, "stick_l" },
        { "<Gamepad>/dpad/up", PadFamily.Generic, "dpad_up" },
        { "<Gamepad>/start", PadFamily.Xbox, "start" },
        { "<Keyboard>/space", PadFamily.Generic, "key_SPACE" },
        { "<Keyboard>/x", PadFamily.Generic, "key_X" },
        { "<Keyboard>/leftShift", PadFamily.Generic, "key_SHIFT" },
        { "<Keyboard>/upArrow", PadFamily.Generic, "key_↑" },
        { "<Keyboard>/f5", PadFamily.Generic, "key_F5" },
        { "<Mouse>/leftButton", PadFamily.Generic, "mouse_left" },
        { "<Joystick>/trigger", PadFamily.Generic, null },
        { "<Touchscreen>/position", PadFamily.Generic, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_control_has_the_picture_of_its_family(string path, PadFamily family, string? picture) =>
        Assert.Equal(picture, ControlPictures.NameFor(path, family));

    [Fact]
    public void The_grab_prompt_shows_the_button_of_the_pad_in_use_and_a_key_cap_on_the_keyboard()
    {
        using var host = Scene("Forest");
        var prompt = host.Runtime.FindByName("Grab Prompt")!.GetComponent<WorldText>()!;
        Assert.Equal(["key_X"], Pictures(host, prompt.Text));
        Assert.EndsWith(": grab", prompt.Text);

        // Pushing the stick makes the pad the device in use. Gamepads[0] is read only after the
        // step that takes this in.
        host.Devices.Set("<Gamepad>/leftStick", new Vector2(0.5f, 0f));
        host.Step();
        var pad = host.Runtime.Input.Devices.Gamepads[0];
        Assert.Equal(["pad_west"], Pictures(host, prompt.Text));   // a pad no one could name: the neutral buttons
        // Only Family changes here, with no new input, so the prompt must follow the family itself
        // and not just a switch of device.
        foreach (var (family, name) in new[] { (PadFamily.PlayStation, "ps_west"), (PadFamily.Xbox, "xbox_west"), (PadFamily.Nintendo, "nin_west") })
        {
            pad.Family = family;
            host.Step();
            Assert.Equal([name], Pictures(host, prompt.Text));
        }
        host.Devices.Touch(0, new Vector2(600, 300));
        host.Step();
        Assert.Equal("[Act]: grab", prompt.Text);   // the on-screen buttons keep their names
    }

    [Fact]
    public void The_tutorial_page_and_the_controls_page_show_pictures_of_the_pad_in_use()
    {
        using var host = Scene("House");
        // The page is inactive at first, so it is searched for among inactive objects and
        // recognised by its unfilled format, not by its text. It needs to be active for a step
        // before its text is read.
        var page = host.Runtime.FindAll<BindingPrompt>(includeInactive: true).Find(p => p.format.StartsWith("{Controller/Move} run", StringComparison.Ordinal))!;
        page.Owner.SetActive(true);
        host.Step();
        // Only the first three pictures are compared, which leaves the rest of the page free to
        // change. Move comes first in the format and takes two key caps, A and D.
        Assert.Equal(["key_A", "key_D", "key_SPACE"], Pictures(host, page.Text)[..3]);

        // The tap makes the pad the device in use, and the family is set afterwards on the pad now
        // in the list. Move then shrinks from two key caps to the single stick_l.
        host.Tap("<Gamepad>/buttonWest");
        host.Runtime.Input.Devices.Gamepads[0].Family = PadFamily.PlayStation;
        host.Step();
        Assert.Equal(["stick_l", "ps_south", "dpad_up", "dpad_down"], Pictures(host, page.Text)[..4]);

        var shell = host.Runtime.FindFirst<Lanternvale.Game.Scenes.PlayerContainer>()!;
        shell.OpenSetting();
        host.Step();
        // Takes the first panel that is active itself or sits directly under an active parent, so
        // a panel whose parent is also hidden is passed over.
        var controls = host.Runtime.FindAll<RebindPanel>(includeInactive: true).First(p => p.Owner.ActiveInHierarchy || p.Owner.Transform.Parent!.Owner.ActiveInHierarchy);
        controls.Owner.SetActive(true);
        host.Step(2);
        // rows, keyLabels and padLabels run in parallel, so one index finds the action and both of
        // its labels.
        int jump = Array.FindIndex(controls.rows, r => r.Action == "Controller/Jump");
        // The keyboard column keeps its key cap although a pad is in use; only the pad column
        // follows the family.
        Assert.Equal(["key_SPACE"], Pictures(host, controls.keyLabels[jump].Text));
        Assert.Equal(["ps_south"], Pictures(host, controls.padLabels[jump].Text));
        host.Runtime.Input.Devices.Gamepads[0].Family = PadFamily.Xbox;
        host.Step(2);
        Assert.Equal(["xbox_south"], Pictures(host, controls.padLabels[jump].Text));
    }

    /// <summary>Every colour of the HUD's and the buttons' palettes: what the pictures may be drawn in.</summary>
    static HashSet<uint> Palette()
    {
        // A colour line has nine characters: one character, a space, '#' and six hex digits. "a
        // #ff8000" is parsed from index 3 and stored as 0xff8000. Lines of another shape are
        // skipped.
        var colours = new HashSet<uint>();
        foreach (var sheet in new[] { "hud", "buttons" })
            foreach (var line in File.ReadLines(Path.Combine(ContentLibrary.Default.Root, "sprites", sheet + ".txt")))
                if (line.Length == 9 && line[1] == ' ' && line[2] == '#')
                    colours.Add(Convert.ToUInt32(line[3..], 16));
        return colours;
    }

    [Fact]
    public void Every_control_the_game_binds_has_a_picture_for_every_family_drawn_in_the_games_palette()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        var art = Lanternvale.Art.ControlArt.For(ContentLibrary.Default);
        var palette = Palette();
        var paths = new List<BoundPath>();
        using var actions = new PlayerInputController(host.Runtime.Input);
        foreach (var action in actions)
            action.CollectPaths(paths);
        // Counts pairs of path and family, so one path adds as many as there are families. The
        // final check on it keeps the test from passing when the filters below let too little
        // through.
        int checkedCount = 0;
        foreach (var bound in paths)
        {
            if (!ControlLabels.IsOf(bound.Path, ControlDevice.Keyboard) && !ControlLabels.IsOf(bound.Path, ControlDevice.Gamepad)) continue;
            if (bound.Path.StartsWith("<Pointer>", StringComparison.Ordinal) || bound.Path.EndsWith("/position", StringComparison.Ordinal)
                || bound.Path.EndsWith("/delta", StringComparison.Ordinal)) continue;   // no button to picture
            foreach (var family in Enum.GetValues<PadFamily>())
            {
                var name = ControlPictures.NameFor(bound.Path, family);
                Assert.True(name != null, $"{bound.Path} has no picture's name");
                var sprite = art.Make(name!);
                Assert.True(sprite != null, $"{bound.Path} ({family}): no picture '{name}'");
                var r = sprite!.Rect;
                Assert.InRange(r.Height, 5, 11);   // as tall as a line of the prompts' letters
                for (int y = 0; y < r.Height; y++)
                    for (int x = 0; x < r.Width; x++)
                    {
                        // Pixels holds the whole texture row by row, so the sprite's own corner is
                        // added to x and y before indexing.
                        uint p = sprite.Texture.Pixels[(r.Y + y) * sprite.Texture.Width + r.X + x];
                        if (p >> 24 == 0) continue;
                        // The pixel keeps red in its lowest byte and the palette keeps it in the
                        // highest, so the two are swapped: 0xff0080ff becomes 0xff8000. The alpha
                        // byte is dropped, and fully transparent pixels were skipped above.
                        uint rgb = (p & 0xff) << 16 | (p >> 8 & 0xff) << 8 | (p >> 16 & 0xff);
                        Assert.True(palette.Contains(rgb), $"'{name}' has the colour #{rgb:x6}, of no palette of the game");
                    }
                checkedCount++;
            }
        }
        Assert.True(checkedCount > 40, $"only {checkedCount} pictures checked");
    }

    [Fact]
    public void A_picture_among_the_letters_takes_its_width_in_the_line()
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        var pictures = new InlinePictures();
        var cap = Lanternvale.Art.ControlArt.For(ContentLibrary.Default).Make("key_SPACE")!;
        string text = pictures.Of(cap, "Space") + ": jump";
        var plain = fonts.Measure(null, 16, ": jump", 0f);
        var withPicture = fonts.Measure(null, 16, text, 0f, pictures, pictureScale: 2f);
        // The picture is measured at twice its size with one extra pixel of width, so a cap 9
        // pixels wide would add (9 + 1) * 2 = 20 to the plain text.
        Assert.Equal(plain.X + (cap.Rect.Width + 1) * 2, withPicture.X, 1);
        // Words turns the picture's character back into the words given to Of.
        Assert.Equal("Space: jump", pictures.Words(text));
        // a table that does not know the character leaves it to the font, as any letter
        Assert.NotEqual(withPicture.X, fonts.Measure(null, 16, text, 0f).X, 1);
    }
}
