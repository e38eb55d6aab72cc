using System.Text.Json.Serialization;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Story;

/// <summary>Someone who speaks in a conversation: the portrait and the name shown beside their sentences.</summary>
public sealed class Character : DataAsset
{
    public enum Gender { Pria = 0, Wanita = 1 }

    /// <summary>Portrait beside the character's sentences and on their name plate; may be left out.</summary>
    public Sprite? Foto;
    [JsonRequired] public string Nama = "";
    public Gender gender;
    public int Umur;
    public string Job = "";

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(Nama)) yield return (nameof(Nama), "is empty: a character needs a name to show.");
        if (Umur < 0) yield return (nameof(Umur), "cannot be negative.");
    }
}

/// <summary>One sentence of a conversation, told by a character or, without one, by the narrator.</summary>
public sealed class Dialogue
{
    /// <summary>The speaker; none makes this a story sentence, told in the story panel.</summary>
    public Character? character;
    /// <summary>Shown in the description label while this sentence is current.</summary>
    public string Description = "";
    /// <summary>The sentence; every "{ player0 }" in it becomes the player's name.</summary>
    public string textDialogue = null!;
    public bool useBool;
    public bool hasUsed;
    /// <summary>A new picture for the continue control.</summary>
    public Sprite? uiButtonSprite;
    /// <summary>A picture for the guide image.</summary>
    public Sprite? guideUI;
    /// <summary>Shown while this sentence is told in the story panel; made by the scene from <see cref="showPicture"/>.</summary>
    [JsonIgnore] public Engine.SceneObject? objectShow;
    /// <summary>In a conversation file: the picture the scene shows as <see cref="objectShow"/>.</summary>
    public Sprite? showPicture;

    /// <summary>A copy for one scene's conversation: the shared file's sentences are never changed.</summary>
    public Dialogue Copy() => (Dialogue)MemberwiseClone();
}

/// <summary>A conversation's authored sentences, in content/data/conversations.</summary>
public sealed class ConversationData : DataAsset
{
    [JsonRequired] public Dialogue?[] conversations = Array.Empty<Dialogue?>();

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (conversations == null)
        {
            yield return (nameof(conversations), "is null: write the list of sentences, or [] for none.");
            yield break;
        }
        for (int i = 0; i < conversations.Length; i++)
        {
            var d = conversations[i];
            if (d == null) yield return ($"conversations[{i}]", "is empty: write the sentence or take it out.");
            else if (d.textDialogue == null) yield return ($"conversations[{i}].textDialogue", "is missing.");
        }
    }

    public override IEnumerable<(string Field, string Caution)> Cautions()
    {
        if (conversations is { Length: 0 }) yield return (nameof(conversations), "is empty: the conversation tells nothing when it starts.");
    }
}
