using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Game.Save;
using Lanternvale.Game.Story;

namespace Lanternvale.Templates;

/// <summary>
/// The story manager with the prologue's parts ("Prologue1" … "Prologue5" of content/data/conversations,
/// as many as are written) and their interface. The menu scene places it, where every game begins; it
/// survives from there, and a later copy removes itself.
/// </summary>
public static class Prologue
{
    public const string ObjectName = "Story";
    public const string PartPrefix = "Prologue";

    /// <summary>
    /// The first part opens every new game, and the parts are told in turn: a missing part before a written
    /// one would silence the rest. Either stops the start naming the missing file.
    /// </summary>
    public static void Check(DataAssetCatalog data, string conversationFolder)
    {
        int last = 1;
        for (int part = 1; part <= PrefKeys.ProloguePartCount; part++)
            if (data.TryGet<ConversationData>(PartPrefix + part, out _)) last = part;
        for (int part = 1; part <= last; part++)
            if (!data.TryGet<ConversationData>(PartPrefix + part, out _))
                throw new ContentException(Path.Combine(conversationFolder, PartPrefix + part + ".json"), "", part == 1
                    ? "missing: the prologue's first part opens every new game."
                    : $"missing: the prologue is told in order, and {PartPrefix}{last} is written.");
    }

    public static StoryManager Build(Runtime r, ContentLibrary content)
    {
        var root = r.CreateObject(ObjectName);
        var manager = root.AddComponent<StoryManager>();
        var ui = ConversationUI.Build(r, content, root.Transform);
        var parts = new List<Conversation?>();
        for (int part = 1; part <= PrefKeys.ProloguePartCount; part++)
        {
            var data = ConversationUI.Data(r, PartPrefix + part);
            if (data == null) break;
            parts.Add(ConversationUI.Conversation(r, data, ui, root.Transform));
        }
        manager.conversations = parts.ToArray();
        manager.ConversationUI = ui.Root;
        manager.DialogueText = ui.DialogueText;
        manager.NameText = ui.NameText;
        manager.StoryText = ui.StoryText;
        manager.Description = ui.Description;
        manager.image = ui.Portrait;
        manager.uiButton = ui.ContinuePicture;
        manager.guideUIImage = ui.Guide;
        manager.Container = ui.DialogueBox;
        manager.containerTutorial = ui.GuideBox;
        ui.Continue.pressed = manager.NextSentence;
        return manager;
    }
}
