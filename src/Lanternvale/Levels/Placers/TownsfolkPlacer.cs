using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Story;
using Lanternvale.Templates;

namespace Lanternvale.Levels;

/// <summary>
/// Townsfolk ("townsfolk Character Conversation keyPref"): the character standing on the cell's bottom
/// edge with a name plate over the head, and around them the area whose conversation plays the first
/// time the player walks up, once per save.
/// </summary>
public sealed class TownsfolkPlacer : ILevelPlacer
{
    public const string Kind = "townsfolk";
    public const string Sheet = "townsfolk";
    public static readonly Vector2 AreaSize = new(2.5f, 2.5f);
    /// <summary>The name plate's line over the feet, in world units.</summary>
    public const float PlateHeight = 2.6f;
    public const int PlateOrder = 30;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 3 ? null
            : "needs the character, the conversation and the key that remembers it was told."),
    };

    /// <summary>The figure of a character in the townsfolk sheet: its asset name in lower case.</summary>
    public static string FigureOf(string characterAsset) => characterAsset.ToLower(CultureInfo.InvariantCulture);

    // Townsfolk stand for a character of content/data/characters, drawn in the townsfolk sheet, with a conversation to tell.
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
        {
            var (who, talk) = (entry.Args[0], entry.Args[1]);
            world.Asset<Character>(map, entry, who, "character", "characters");
            world.Asset<ConversationData>(map, entry, talk, "conversation", "conversations");
            if (!world.Content.Sheet(Sheet).Contains(FigureOf(who)))
                throw LevelCheck.Fault(map, entry, $"the '{Sheet}' sheet has no figure '{FigureOf(who)}' for {who}.");
        }
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var r = b.Runtime;
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            if (level.Data == null || !level.Data.TryGet<Character>(e.Args[0], out var character)) continue;
            var script = ConversationUI.Data(r, e.Args[1]);
            // each their own interface: a trigger hides its interface on every frame once its conversation
            // has ended, so a shared one would hide the next townsperson's words
            var ui = ConversationUI.Build(r, level.Content, level.Root.Transform);

            var person = level.Stand("Townsfolk " + character.Name, x, y, GameLayers.Interaction, level.Root.Transform);
            level.Picture(person, Sheet, FigureOf(character.Name), GameLayers.Sorting.Crates, GameLayers.Sorting.Default);
            // the player walks past on the left, so the townsfolk look at the road they came by
            person.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

            var plate = b.Create("Name Plate", level.Root.Transform);
            plate.Transform.Position = person.Transform.Position + new Vector3(0f, PlateHeight, 0f);
            var name = WorldTexts.Create(level, "Name Plate Text", character.Nama, plate.Transform.Position + new Vector3(0.35f, 0f, 0f), WorldTexts.LabelSize,
                GameLayers.Sorting.Foreground, PlateOrder, plate.Transform);
            name.Alignment = Engine.UI.TextAlign.Left;
            var face = b.Create("Name Plate Portrait", plate.Transform);
            face.Transform.Position = plate.Transform.Position + new Vector3(0f, 0.05f, 0f);
            face.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
            var faceSprite = face.AddComponent<SpriteRenderer>();
            faceSprite.SortingLayerName = GameLayers.Sorting.Foreground;
            faceSprite.SortingOrder = PlateOrder;
            var npc = person.AddComponent<NPC>();
            npc.character = character;
            npc.Nama = name;
            npc.worldPortrait = faceSprite;
            // the plate is centred on the figure: the portrait left of the name, the pair over the head
            float half = (0.35f + character.Nama.Length * 0.21f) / 2f;
            plate.Transform.Position -= new Vector3(half - 0.35f, 0f, 0f);

            LevelContext.Area(person, AreaSize);
            var trigger = person.AddComponent<ConversationManager>();
            trigger.keyPref = e.Args[2];
            trigger.Dialoguetext = ui.DialogueText;
            trigger.NameText = ui.NameText;
            trigger.StoryText = ui.StoryText;
            trigger.Description = ui.Description;
            trigger.image = ui.Portrait;
            trigger.uiButton = ui.ContinuePicture;
            trigger.guideUIImage = ui.Guide;
            trigger.ConversationUI = ui.Root;
            trigger.containerTutorial = ui.GuideBox;
            if (script != null)
            {
                var conversation = ConversationUI.Conversation(r, script, ui, person.Transform);
                trigger.conversation = conversation;
                ui.Continue.pressed = conversation.NextSentence;
            }
        }
    }
}
