using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Story;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The interface conversations are told in: a dialogue box along the bottom, just above the hotbar
/// (portrait, name, the sentence, the continue arrow), the guide in its top-right corner (the continue
/// key on a keycap, in the bindings of the device in use), a caption at the top, and the story
/// panel for the narrator's sentences with the picture a sentence shows. Hidden until a conversation
/// starts; Enter, X, the gamepad's south button, a click or a tap on a box goes on.
/// </summary>
public static class ConversationUI
{
    public const string RootName = "Conversation UI";
    public const int SortOrder = 40;
    public const string Sheet = "story";
    public const string GuideHint = "{<Keyboard>/enter}  /  {UI/Interact}  /  click";
    public const string PadGuideHint = "{<Gamepad>/buttonSouth}  /  {UI/Interact}";
    public const string TouchGuideHint = "tap to read on";
    /// <summary>The key written on the guide's keycap: the continue key of the device in use.</summary>
    public const string GuideKey = "{UI/Interact}";

    // canvas units of the 640 × 360 picture
    public static readonly Vector2 BoxSize = new(600, 84);
    /// <summary>The box's lift off the picture's bottom: clear of the hotbar.</summary>
    public const float BoxLift = Lanternvale.Game.Inventory.Hotbar.Lift + Lanternvale.Game.Inventory.Hotbar.Height + 3;
    public static readonly Vector2 PortraitSize = new(64, 64);
    /// <summary>Where a dialogue sentence is written: right of the portrait, under the name.</summary>
    public static readonly Vector2 TextSize = new(496, 50);
    public const float TextFontSize = 11f;
    public static readonly Vector2 StoryPanelSize = new(520, 250);
    public static readonly Vector2 StoryTextSize = new(480, 88);
    public const float StoryFontSize = 12f;
    public static readonly Vector2 PictureSize = new(160, 96);
    public static readonly Vector2 NameSize = new(380, 16);
    public const float NameFontSize = 12f;
    public static readonly Vector2 CaptionSize = new(400, 16);
    public const float CaptionFontSize = 11f;

    public static readonly Color Gold = Color.FromBytes(0xff, 0xd3, 0x6e);
    public static readonly Color Dim = Color.FromBytes(0xb0, 0xa8, 0xc8);

    public sealed record Parts(SceneObject Root, SceneObject DialogueBox, SceneObject GuideBox, SceneObject StoryPanel,
        UiLabel DialogueText, UiLabel NameText, UiLabel StoryText, UiLabel Description,
        UiImage Portrait, UiImage ContinuePicture, UiImage Guide, ContinueControl Continue, UiRect Pictures);

    public static Parts Build(Runtime r, ContentLibrary content, Transform? parent = null)
    {
        var style = Hud.Style(content);
        var root = r.CreateObject(RootName, parent);
        // never smaller than authored: a narrow window narrows the boxes instead (Fit)
        var canvas = MenuKit.AddCanvas(root, SortOrder, keepWhole: true);
        // the box over the hotbar and the story panel, whole, at a bigger interface size
        canvas.Room = new Vector2(BoxSize.X + 8, MathF.Max(BoxLift + BoxSize.Y + 24, StoryPanelSize.Y + 24));

        // the dialogue box, a button as a whole: a click or a tap anywhere on it goes on
        var box = r.CreateObject("Dialogue Box", root.Transform);
        box.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, BoxLift), BoxSize);
        box.AddComponent<Lanternvale.Game.Scenes.ViewCover>();
        // opaque: the hotbar under it must not show through the words
        var solid = new Color(style.PanelColor.R, style.PanelColor.G, style.PanelColor.B, 1f);
        UiKit.Image(box, style.PanelSprite, solid, pointer: true);
        var boxButton = Untinted(box.AddComponent<UiButton>());

        var frameObj = r.CreateObject("Portrait Frame", box.Transform);
        frameObj.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(12, 0), PortraitSize);
        UiKit.Image(frameObj, content.Sprite(Sheet, "portrait_frame"), Color.White, pointer: false);
        var portraitObj = r.CreateObject("Speaker Portrait", frameObj.Transform);
        portraitObj.AddComponent<UiRect>().Stretch(7f);
        var portrait = UiKit.Image(portraitObj, null, Color.White, pointer: false);
        portrait.PreserveAspect = true;

        var nameObj = r.CreateObject("Speaker Name", box.Transform);
        nameObj.AddComponent<UiRect>().Place(UiKit.TopLeft, new Vector2(88, -8), NameSize);
        var name = UiKit.Label(nameObj, "", NameFontSize, TextAlign.Left, style);
        name.Color = Gold;

        var textObj = r.CreateObject("Dialogue Text", box.Transform);
        textObj.AddComponent<UiRect>().Place(UiKit.TopLeft, new Vector2(88, -27), TextSize);
        var text = UiKit.Label(textObj, "", TextFontSize, TextAlign.TopLeft, style);
        text.Wrap = true;

        var arrowObj = r.CreateObject("Continue Arrow", box.Transform);
        arrowObj.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-10, 8), new Vector2(9, 6));
        var arrow = UiKit.Image(arrowObj, content.Sprite(Sheet, "next"), Color.White, pointer: false);
        arrow.PreserveAspect = true;

        // the guide: which key goes on, in the dialogue box's top-right corner, shown and hidden with it
        var guideBox = r.CreateObject("Guide Box", root.Transform);
        guideBox.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(BoxSize.X / 2 - 70, BoxLift + BoxSize.Y - 16), new Vector2(120, 16));
        var guideObj = r.CreateObject("Guide Picture", guideBox.Transform);
        guideObj.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(2, 0), new Vector2(14, 13));
        var guide = UiKit.Image(guideObj, content.Sprite(Sheet, "keycap"), Color.White, pointer: false);
        var capObj = r.CreateObject("Guide Key", guideObj.Transform);
        capObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(14, 9));
        var cap = UiKit.Label(capObj, "", 7f, TextAlign.Center, style);
        cap.Color = Color.FromBytes(0x1b, 0x14, 0x24);
        // the keycap under it is the picture: words on it, and no keycap on a pad or the touch screen
        var capPrompt = Lanternvale.Game.Input.BindingPrompt.On(capObj, GuideKey, padFormat: "", touchFormat: "");
        capPrompt.pictures = false;
        var blank = capObj.AddComponent<Lanternvale.Game.Input.BlankHides>();
        blank.label = cap;
        blank.backing = guide;
        var hintObj = r.CreateObject("Continue Hint", guideBox.Transform);
        hintObj.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(98, 14));
        UiKit.Label(hintObj, GuideHint, 8f, TextAlign.Left, style).Color = Dim;
        Lanternvale.Game.Input.BindingPrompt.On(hintObj, GuideHint, PadGuideHint, TouchGuideHint);

        // the story panel: the narrator's sentences over a dimmed world, a picture above them
        var story = r.CreateObject("Story Panel", root.Transform);
        story.AddComponent<UiRect>().Stretch();
        UiKit.Image(story, null, new Color(0.04f, 0.03f, 0.08f, 0.72f), pointer: true);
        var storyButton = Untinted(story.AddComponent<UiButton>());
        var card = r.CreateObject("Story Card", story.Transform);
        card.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), StoryPanelSize);
        UiKit.Image(card, style.PanelSprite, solid, pointer: false);
        var pictures = r.CreateObject("Story Pictures", card.Transform).AddComponent<UiRect>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -14), PictureSize);
        // the Story label's parent is the panel that a story sentence shows; it sits in the card's lower half
        var storyTextObj = r.CreateObject("Story Text", story.Transform);
        storyTextObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6 - StoryPanelSize.Y / 2 + 30 + StoryTextSize.Y / 2), StoryTextSize);
        var storyText = UiKit.Label(storyTextObj, "", StoryFontSize, TextAlign.Top, style);
        storyText.Wrap = true;
        var storyArrowObj = r.CreateObject("Continue Arrow", card.Transform);
        storyArrowObj.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-12, 10), new Vector2(9, 6));
        UiKit.Image(storyArrowObj, content.Sprite(Sheet, "next"), Color.White, pointer: false).PreserveAspect = true;
        var storyHintObj = r.CreateObject("Continue Hint", card.Transform);
        storyHintObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(200, 12));
        UiKit.Label(storyHintObj, GuideHint, 9f, TextAlign.Center, style).Color = Dim;
        Lanternvale.Game.Input.BindingPrompt.On(storyHintObj, GuideHint, PadGuideHint, TouchGuideHint);

        // the caption: the sentence's description (where and when), over the story panel's dimming
        var captionObj = r.CreateObject("Conversation Caption", root.Transform);
        captionObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -8), CaptionSize);
        var description = UiKit.Label(captionObj, "", CaptionFontSize, TextAlign.Center, style);
        description.Color = Gold;

        var fit = new Fitted(box.GetComponent<UiRect>()!, textObj.GetComponent<UiRect>()!, nameObj.GetComponent<UiRect>()!,
            guideBox.GetComponent<UiRect>()!, card.GetComponent<UiRect>()!, storyTextObj.GetComponent<UiRect>()!, pictures,
            storyHintObj.GetComponent<UiRect>()!, captionObj.GetComponent<UiRect>()!);
        root.AddComponent<CanvasFit>().Fit = fit.Apply;

        var control = root.AddComponent<ContinueControl>();
        control.buttons = new UiButton?[] { boxButton, storyButton };
        story.SetActive(false);
        root.SetActive(false);
        return new Parts(root, box, guideBox, story, text, name, storyText, description, portrait, arrow, guide, control, pictures);
    }

    /// <summary>
    /// A scene's copy of a conversation file on a new object under <paramref name="parent"/>: its
    /// sentences copied, each picture it names made into an object over the story panel.
    /// </summary>
    public static Conversation Conversation(Runtime r, ConversationData data, Parts ui, Transform parent)
    {
        var obj = r.CreateObject("Conversation " + data.Name, parent);
        var conversation = obj.AddComponent<Conversation>();
        var sentences = new Dialogue?[data.conversations.Length];
        for (int i = 0; i < sentences.Length; i++)
        {
            var d = data.conversations[i]?.Copy();
            if (d?.showPicture != null)
            {
                var pic = r.CreateObject("Picture " + data.Name + " " + i, ui.Pictures.Transform);
                pic.AddComponent<UiRect>().Stretch();
                UiKit.Image(pic, d.showPicture, Color.White, pointer: false).PreserveAspect = true;
                pic.SetActive(false);
                d.objectShow = pic;
            }
            sentences[i] = d;
        }
        conversation.conversations = sentences;
        return conversation;
    }

    /// <summary>A conversation file by name from the run's data, or null (start-up has checked the level's names).</summary>
    public static ConversationData? Data(Runtime r, string name) =>
        r.Find<DataAssetCatalog>() is { } data && data.TryGet<ConversationData>(name, out var c) ? c : null;

    /// <summary>Canvas units kept between a box and the picture's sides.</summary>
    public const float Side = 8f;

    /// <summary>The sizes the boxes take in a canvas of this size: the authored ones in the whole picture, narrower and wrapped in a narrow one.</summary>
    public readonly record struct Layout(Vector2 Box, Vector2 Text, Vector2 Name, Vector2 Card, Vector2 StoryText, Vector2 Pictures, float Caption)
    {
        public static Layout For(Vector2 canvas)
        {
            float boxWidth = MathF.Min(BoxSize.X, canvas.X - 2 * Side);
            float textWidth = boxWidth - (BoxSize.X - TextSize.X);
            // a narrower column takes more lines: one more for every 150 units lost (the fit test measures every sentence)
            float more = MathF.Ceiling(MathF.Max(0f, TextSize.X - textWidth) / 150f) * TextFontSize;
            var box = new Vector2(boxWidth, BoxSize.Y + more);
            var text = new Vector2(textWidth, TextSize.Y + more);
            // the name row ends where the guide in the box's corner begins
            var name = new Vector2(boxWidth - (BoxSize.X - NameSize.X), NameSize.Y);

            var card = new Vector2(MathF.Min(StoryPanelSize.X, canvas.X - 2 * Side), MathF.Min(StoryPanelSize.Y, canvas.Y - 52f));
            var storyText = new Vector2(card.X - (StoryPanelSize.X - StoryTextSize.X), MathF.Min(StoryTextSize.Y, card.Y - 44f));
            // the picture takes what the card has left above the words; too little room shows none
            float pictureHeight = MathF.Min(PictureSize.Y, card.Y - 52f - storyText.Y);
            var pictures = pictureHeight < 24f ? Vector2.Zero : new Vector2(PictureSize.X * pictureHeight / PictureSize.Y, pictureHeight);
            return new Layout(box, text, name, card, storyText, pictures, MathF.Min(CaptionSize.X, canvas.X - 2 * Side));
        }
    }

    sealed record Fitted(UiRect Box, UiRect Text, UiRect Name, UiRect Guide, UiRect Card, UiRect StoryText, UiRect Pictures,
        UiRect StoryHint, UiRect Caption)
    {
        public void Apply(Vector2 canvas)
        {
            var l = Layout.For(canvas);
            Box.SizeDelta = l.Box;
            Text.SizeDelta = l.Text;
            Name.SizeDelta = l.Name;
            Guide.AnchoredPosition = new Vector2(l.Box.X / 2 - 70, BoxLift + l.Box.Y - 16);
            Card.SizeDelta = l.Card;
            StoryText.SizeDelta = l.StoryText;
            StoryText.AnchoredPosition = new Vector2(0, -6 - l.Card.Y / 2 + 30 + l.StoryText.Y / 2);
            Pictures.SizeDelta = l.Pictures;
            StoryHint.SizeDelta = new Vector2(MathF.Min(200f, l.Card.X - 40f), StoryHint.SizeDelta.Y);
            Caption.SizeDelta = new Vector2(l.Caption, CaptionSize.Y);
        }
    }

    static UiButton Untinted(UiButton b)
    {
        b.Navigation = NavigationMode.None;
        b.Colors = new ColorStates(Color.White, Color.White, Color.White, Color.White, Color.White);
        return b;
    }
}
