using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Story;

/// <summary>
/// Plays a list of sentences one at a time, typing each out letter by letter with a click per letter.
/// The continue press finishes the sentence at once or, once it is complete, starts the next; after the
/// last one the conversation ends and the player gets control back. It opens and closes no interface
/// of its own: its starter hands it the labels and pictures and hides them when it sees the end.
/// </summary>
public sealed class Conversation : Component
{
    public const string Placeholder = "{ player0 }";
    public const string EndedLine = "Percakapan selesai";

    public Dialogue?[] conversations = Array.Empty<Dialogue?>();
    int index;
    readonly float DialogueSpeed = 0.04f;
    bool isWriting;
    public bool hasEnded;
    public Routine? writeCoroutine;

    // handed over by the starter just before it starts the conversation
    public UiLabel? DialogueText;
    public UiLabel? NameText;
    public UiLabel? Story;
    public UiLabel? Description;
    public UiImage? image;
    public UiImage? uiButton;
    public UiImage? guideUIImage;
    public SceneObject? container;
    public SceneObject? containerTutorial;

    // the sentence being typed, with the placeholder replaced, and how many of its letters show
    string _sentence = "";
    int _shown;
    float _owed;

    bool _started;

    public int Index => index;
    /// <summary>Started and not yet ended: the conversation a continue press is for.</summary>
    public bool IsTelling => _started && !hasEnded;
    public bool IsWriting => isWriting;
    public int Count => conversations.Length;

    /// <summary>Starts at the first sentence; an empty list does nothing at all.</summary>
    public void StartConversation()
    {
        if (conversations.Length == 0) return;
        // a restart while a sentence is still typing must not leave two routines typing into one label
        StopRoutine(writeCoroutine);
        _started = true;
        ResetConversation();
        UpdateUIForCurrentConversation();
        writeCoroutine = StartRoutine(WriteSentence());
    }

    /// <summary>The continue control.</summary>
    public void NextSentence()
    {
        int n = conversations.Length;
        if (index >= n)
        {
            EndConversation();
            return;
        }
        if (isWriting)
        {
            CompleteCurrentSentence();
            return;
        }
        if (DialogueText != null) DialogueText.SetText("");
        UpdateUIForCurrentConversation();
        writeCoroutine = StartRoutine(WriteSentence());
    }

    public void CompleteCurrentSentence()
    {
        StopRoutine(writeCoroutine);
        writeCoroutine = null;
        var sentence = (uint)index < (uint)conversations.Length ? ProcessDialogue(TextOf(index)) : _sentence;
        _sentence = sentence;
        _shown = sentence.Length;
        DialogueText?.SetText(sentence);
        Story?.SetText(sentence);
        isWriting = false;
        index++;
    }

    public void EndConversation()
    {
        Runtime.Log.Info(EndedLine);
        hasEnded = true;
        Runtime.Find<PlayerHub>()?.Enable();
    }

    public void ResetConversation()
    {
        hasEnded = false;
        index = 0;
        isWriting = false;
        DialogueText?.SetText("");
        ToggleStoryContainer(false);
        Runtime.Find<TransitionManager>()?.TransitionOut();
    }

    public void UpdateUIForCurrentConversation()
    {
        if ((uint)index >= (uint)conversations.Length) return;
        var sentence = conversations[index];
        var character = sentence?.character;
        if (character != null)
        {
            if (image != null)
            {
                image.Sprite = character.Foto;
                // no portrait: an empty frame, not a flat white square
                image.Enabled = character.Foto != null;
            }
            NameText?.SetText(character.Nama ?? "");
        }
        ToggleStoryContainer(character == null);
        Description?.SetText(sentence?.Description ?? "");
        if (sentence?.uiButtonSprite != null && uiButton != null) uiButton.Sprite = sentence.uiButtonSprite;
        if (sentence?.guideUI != null && guideUIImage != null) guideUIImage.Sprite = sentence.guideUI;
    }

    public void ToggleStoryContainer(bool showStory)
    {
        var panel = Story?.Transform.Parent?.Owner;
        if (panel.Exists()) panel!.SetActive(showStory);
        if (container.Exists()) container!.SetActive(!showStory);
        if (containerTutorial.Exists()) containerTutorial!.SetActive(!showStory);
        var shown = (uint)index < (uint)conversations.Length ? conversations[index]?.objectShow : null;
        if (shown.Exists()) shown!.SetActive(showStory);
    }

    /// <summary>The typing routine for sentence <c>index</c>.</summary>
    public IEnumerator WriteSentence()
    {
        isWriting = true;
        _sentence = ProcessDialogue(TextOf(index));
        _shown = 0;
        _owed = 0f;
        // the whole sentence is laid out once; the letters shown grow from none
        DialogueText?.SetText(_sentence, 0);
        Story?.SetText(_sentence, 0);
        while (_shown < _sentence.Length)
        {
            _shown++;
            if (DialogueText != null) DialogueText.VisibleLength = _shown;
            if (Story != null)
            {
                Story.VisibleLength = _shown;
                SoundManager.Instance?.PlaySound2D(SoundNames.Ui);
            }
            // DialogueSpeed a letter on game time, never faster than a letter a frame; what a long
            // frame overpays is owed back to the next letter, so the pace holds at any frame rate
            _owed += DialogueSpeed;
            do
            {
                yield return null;
                _owed -= Time.DeltaTime;
            } while (_owed > 1e-5f);
        }
        isWriting = false;
        index++;
        writeCoroutine = null;
    }

    /// <summary><paramref name="input"/> with every "{ player0 }" replaced by the stored dialogue name, as names are drawn.</summary>
    public string ProcessDialogue(string input)
    {
        if (string.IsNullOrEmpty(input) || !input.Contains(Placeholder, StringComparison.Ordinal)) return input ?? "";
        var name = ShownName.Or(Runtime.Prefs.GetString(PrefKeys.PlayerName0, PrefKeys.DefaultPlayerName0), PrefKeys.DefaultPlayerName0);
        return input.Replace(Placeholder, name, StringComparison.Ordinal);
    }

    string TextOf(int i) => (uint)i < (uint)conversations.Length ? conversations[i]?.textDialogue ?? "" : "";
}
