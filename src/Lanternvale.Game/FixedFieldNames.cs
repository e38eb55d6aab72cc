using System.Diagnostics.CodeAnalysis;

// The private and internal fields whose names the game's design fixes, one line each; every other
// field of the game follows the naming rule of .editorconfig.

[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Audio.MainMenu.musicVolume")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Audio.MainMenu.sfxVolume")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.ConfinerCollider.currentCollider")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.ConfinerCollider.hasSet")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.PlayerContainer.player")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.SettingManager.transitionManager")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.TeleportSystem.currentIndex")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Scenes.TeleportSystem.levelTujuanIndex")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.Conversation.index")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.Conversation.DialogueSpeed")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.Conversation.isWriting")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.ConversationManager.HasConversation")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.StoryManager.currentConversationIndex")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.TutorialManager.hasUsed")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.Story.TutorialManager.currentIndex")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.World.InteractFunction.dateTimeSystem")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "a fixed name", Scope = "member", Target = "~F:Lanternvale.Game.World.InteractFunction.player")]
