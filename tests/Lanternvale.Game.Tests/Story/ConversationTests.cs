/*
 * Tests how a single Conversation types its sentences, reacts to presses and ends. Start builds a
 * StoryRig, shows its interface, freezes the player and begins the conversation, so a test takes
 * over with the first sentence under way. Time moves only through the rig's host, and NextSentence
 * plays the part of the player's press: it completes a sentence still being typed, otherwise it
 * goes on to the next one or ends the conversation. The results are read from the rig's text
 * boxes, its click count and PlayerFree.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Save;
using Lanternvale.Game.Story;
using Xunit;

namespace Lanternvale.Game.Tests.Story;

public sealed class ConversationTests
{
    /// <summary>
    /// The player is disabled before the start, so a later true PlayerFree proves that the
    /// conversation let go. The lines may include null, which one test uses as a broken sentence.
    /// </summary>
    static (StoryRig rig, Conversation c) Start(params Dialogue?[] lines)
    {
        var rig = new StoryRig();
        Conversation c = null!;
        rig.Host.LoadScene("Talk", b =>
        {
            rig.Build(b);
            c = rig.Conversation(lines);
        });
        rig.Host.Step();
        rig.Root.SetActive(true);
        rig.Player.Disable();
        c.StartConversation();
        return (rig, c);
    }

    [Fact]
    public void Ten_letters_are_typed_in_about_four_tenths_of_a_second_with_a_click_each()
    {
        var (rig, c) = Start(StoryRig.Line("abcdefghij"));
        using var _ = rig;
        rig.Host.StepSeconds(0.3f);
        Assert.True(c.IsWriting);
        // At about 0.04 seconds a letter, 0.3 seconds gives seven or eight letters, and the range
        // leaves one frame's slack. The further 0.12 seconds brings the total to 0.42, enough for
        // all ten.
        Assert.InRange(rig.DialogueText.ShownText.Length, 7, 9);
        rig.Host.StepSeconds(0.12f);
        Assert.False(c.IsWriting);
        Assert.Equal("abcdefghij", rig.DialogueText.ShownText);
        Assert.Equal("abcdefghij", rig.StoryText.ShownText);
        // The text fills two boxes but clicks once per letter, so the count is 10 and not 20.
        Assert.Equal(10, rig.Clicks);
        // Index has already moved on to the sentence to be told next, so it is 1 once the first is
        // complete.
        Assert.Equal(1, c.Index);
    }

    [Fact]
    public void Typing_stands_still_while_game_time_does()
    {
        var (rig, c) = Start(StoryRig.Line("abcdefghij"));
        using var _ = rig;
        rig.Host.StepSeconds(0.1f);
        int shown = rig.DialogueText.ShownText.Length;
        rig.Host.Time.TimeScale = 0f;
        rig.Host.StepSeconds(1f);
        Assert.Equal(shown, rig.DialogueText.ShownText.Length);
        rig.Host.Time.TimeScale = 1f;
        rig.Host.StepSeconds(0.5f);
        Assert.False(c.IsWriting);
    }

    [Fact]
    public void A_press_while_typing_shows_the_whole_sentence_and_the_next_press_starts_the_next()
    {
        var (rig, c) = Start(StoryRig.Line("Hello { player0 }, the lanterns are out."), StoryRig.Line("Second."));
        using var _ = rig;
        rig.Host.StepSeconds(0.1f);
        c.NextSentence();
        Assert.Equal("Hello Player, the lanterns are out.", rig.DialogueText.ShownText);
        Assert.Equal("Hello Player, the lanterns are out.", rig.StoryText.ShownText);
        Assert.False(c.IsWriting);
        Assert.Equal(1, c.Index);
        // If the typing routine were still running behind the completed text, it would add clicks
        // during the next half second.
        int clicks = rig.Clicks;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(clicks, rig.Clicks);
        c.NextSentence();
        Assert.True(c.IsWriting);
        // The first letter appears within the call itself, before any step.
        Assert.Equal("S", rig.DialogueText.ShownText);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("Second.", rig.DialogueText.ShownText);
    }

    [Fact]
    public void Presses_after_the_last_sentence_end_it_log_the_line_and_free_the_player_each_time()
    {
        var (rig, c) = Start(StoryRig.Line("Hi."));
        using var _ = rig;
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.PlayerFree);
        c.NextSentence();
        Assert.True(c.hasEnded);
        Assert.True(rig.PlayerFree);
        // Frozen again by hand, to show that a press after the end frees the player anew and logs
        // a second line.
        rig.Player.Disable();
        c.NextSentence();
        Assert.True(rig.PlayerFree);
        Assert.Equal(2, rig.Host.Log.Lines.Count(l => l.Message == Conversation.EndedLine));
    }

    [Theory]
    [InlineData(null, "Hi { player0 }! { player0 }?", "Hi Player! Player?")]
    [InlineData("Rina", "Hi { player0 }! { player0 }?", "Hi Rina! Rina?")]
    [InlineData("Rina", "Hi {player0}!", "Hi {player0}!")]
    [InlineData("Rina", "Hi { player0}!", "Hi { player0}!")]
    [InlineData("Rina", "Hi { Player0 }!", "Hi { Player0 }!")]
    [InlineData("\u202ERina\u0007", "Hi { player0 }!", "Hi Rina!")]                // drawn as every surface draws a name
    [InlineData("\u202E\u200B", "Hi { player0 }!", "Hi Player!")]                 // nothing of it can be drawn
    [InlineData("Wilhelmina Marsh of the Lower Lanes", "Hi { player0 }!", "Hi Wilhelmina Mars…!")]
    public void The_placeholder_is_the_stored_dialogue_name_and_only_its_exact_spelling_counts(string? stored, string text, string shown)
    {
        var (rig, c) = Start(StoryRig.Line(text));
        using var _ = rig;
        if (stored != null) rig.Host.Prefs.SetString(PrefKeys.PlayerName0, stored);
        // The name is looked up when the text is processed, so storing it after the conversation
        // has begun still counts. In the last row 15 characters of the name and an ellipsis
        // remain, 16 in all.
        Assert.Equal(shown, c.ProcessDialogue(text));
        // Cleaning and shortening apply only to what is shown; the stored name must stay as it
        // was.
        if (stored != null) Assert.Equal(stored, rig.Host.Prefs.GetString(PrefKeys.PlayerName0));
    }

    [Fact]
    public void A_story_sentence_after_a_dialogue_sentence_swaps_the_boxes_and_keeps_the_speaker()
    {
        var marta = StoryRig.Person("Marta");
        var told = StoryRig.Line("The lane was quiet.");
        var (rig, c) = Start(StoryRig.Line("Welcome.", marta), told);
        using var _ = rig;
        var picture = rig.Host.Runtime.CreateObject("Picture");
        picture.SetActive(false);
        // Set while the first sentence is being told, which is early enough because the object is
        // shown only when its own sentence begins.
        told.objectShow = picture;
        Assert.True(rig.Box.ActiveSelf);
        Assert.False(rig.StoryPanel.ActiveSelf);
        Assert.Equal("Marta", rig.NameText.Text);
        Assert.Same(marta.Foto, rig.Portrait.Sprite);
        rig.Host.StepSeconds(0.5f);
        c.NextSentence();
        Assert.True(rig.StoryPanel.ActiveSelf);
        Assert.True(picture.ActiveSelf);
        Assert.False(rig.Box.ActiveSelf);
        Assert.False(rig.GuideBox.ActiveSelf);
        // The second sentence has no person, so name and portrait keep what Marta's sentence put
        // there.
        Assert.Equal("Marta", rig.NameText.Text);
        Assert.Same(marta.Foto, rig.Portrait.Sprite);
    }

    [Fact]
    public void Bad_sentences_never_leave_the_player_frozen()
    {
        // a character with no portrait, a null sentence and an empty text, one after the other
        var (rig, c) = Start(StoryRig.Line("No face.", StoryRig.Person("Nobody", portrait: false)), null, StoryRig.Line(""));
        using var _ = rig;
        Assert.False(rig.Portrait.Enabled);
        // Eight rounds are more than three sentences need, and the limit makes a stuck
        // conversation fail the test instead of looping forever.
        for (int i = 0; i < 8 && !c.hasEnded; i++)
        {
            rig.Host.StepSeconds(0.5f);
            c.NextSentence();
        }
        Assert.True(c.hasEnded);
        Assert.True(rig.PlayerFree);
    }

    [Fact]
    public void An_empty_conversation_does_nothing_at_all()
    {
        var (rig, c) = Start();
        using var _ = rig;
        rig.DialogueText.Text = "left as it was";
        // Start has already called this once; the repeat comes after the marker text is set, so
        // any write to the box would show.
        c.StartConversation();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("left as it was", rig.DialogueText.Text);
        Assert.False(c.IsTelling);
        c.NextSentence();
        // Start froze the player, so it is this press that frees them, even with nothing to tell.
        Assert.True(rig.PlayerFree);
    }

    [Fact]
    public void Typing_a_sentence_allocates_nothing_per_letter()
    {
        // the test recorder keeps a record of every click it hears, so the letters are typed here
        // into the dialogue box alone, which plays none
        var (rig, c) = Start(StoryRig.Line(new string('a', 2000)));
        using var _ = rig;
        c.Story = null;
        c.StartConversation();
        rig.Host.Step(10);
        long allocated = Allocations.SteadyState(() => rig.Host.Step(20));
        // 2000 letters at about 0.04 seconds each last some 80 seconds. Still writing here means
        // the measured frames really typed letters.
        Assert.True(c.IsWriting);
        Assert.Equal(0, allocated);
    }
}
