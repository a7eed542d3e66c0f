using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The table screen's interface as the scene holds it: the main canvas, the chat with its bubble and
/// input templates, and the call strips with their flying word template and spoken clips.
/// </summary>
public static class TableInterface
{
    public const int CHAT_BOX_VIEW_ID = 61;
    public const int CALL_PANEL_VIEW_ID = 62;

    /// <summary>The spoken clips in assets/sounds; the last is said for a word that no other clip matches.</summary>
    public static readonly string[] CallClips =
    {
        "chow", "pung", "kong", "flower", "season", "mahjong", "riichi", "ron", "tsumo", "chi", "pon", "kan", "call",
    };

    /// <summary>The table's effect clips: each tile clip is named after the location a tile arrives at.</summary>
    public static readonly string[] EffectClips =
    {
        "Cemetery1", "Cemetery2", "Exposed1", "Exposed2", "Counter1", "Multiple1",
    };

    /// <summary>The dice's rolling sound.</summary>
    public const string DICE_CLIP = "DiceRoll";

    const float MESSAGE_FONT_SIZE = 26;
    const float INPUT_FONT_SIZE = 32;
    const float WORD_FONT_SIZE = 40;

    static readonly Vector4 BubbleColour = UiColours.Rgb(250, 248, 236, 0.9f);
    static readonly Vector4 BubbleText = UiColours.Rgb(24, 24, 24);

    /// <summary>Builds the interface in the current scene; the chat and the call panel are networked scene objects.</summary>
    /// <returns>The chat, whose stacks follow the players when seats change.</returns>
    public static ChatBox Build(GameController table)
    {
        table.EffectClips = EffectClips;
        var canvas = new GameObject("MainCanvas").AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.CANVAS_HEIGHT;
        var chatLayer = canvas.Root.Add(new UiElement("ChatLayer"));
        chatLayer.Stretch();
        var callLayer = canvas.Root.Add(new UiElement("CallLayer"));
        callLayer.Stretch();

        var chat = new GameObject("ChatBox").AddBehaviour<ChatBox>();
        chat.MainCanvas = chatLayer;
        chat.ChatInputTemplate = ChatInput;
        chat.ChatMessageTemplate = ChatMessage;
        TableNetwork.Current.RegisterSceneObject(chat, CHAT_BOX_VIEW_ID);

        var calls = new GameObject("CallPanel").AddBehaviour<CallPanel>();
        calls.MainCanvas = callLayer;
        calls.CallPanels = new[] { Strip(callLayer, 0), Strip(callLayer, 1) };
        calls.CallClips = CallClips;
        calls.CallWordTemplate = FlyingWord;
        TableNetwork.Current.RegisterSceneObject(calls, CALL_PANEL_VIEW_ID);
        return chat;
    }

    static UiTextField ChatInput() => new("ChatInput")
    {
        FontSize = INPUT_FONT_SIZE, Padding = 14, CornerRadius = 14, Placeholder = "chat, or 2+3 =",
    };

    static UiElement ChatMessage()
    {
        var bubble = new UiElement("ChatMessage");
        var image = bubble.Add(new UiPanel("Image") { Colour = BubbleColour, CornerRadius = 10, RaycastTarget = false });
        image.Stretch();
        var text = bubble.Add(new UiLabel("Text") { FontSize = MESSAGE_FONT_SIZE, Colour = BubbleText });
        text.Stretch();
        return bubble;
    }

    static UiLabel FlyingWord() => new("CallWord")
    {
        FontSize = WORD_FONT_SIZE, Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle,
    };

    /// <summary>A strip along one side edge, from the line where presses are read down; the call panel puts the words' buttons on it.</summary>
    static UiElement Strip(UiElement layer, int edge)
    {
        var strip = layer.Add(new UiElement(edge == 0 ? "CallPanelLeft" : "CallPanelRight"));
        var height = (1 - CallPanel.FIRST_LINE) * Globals.CANVAS_HEIGHT;
        strip.Place(new Vector2(edge, 1), new Vector2(0, -CallPanel.FIRST_LINE * Globals.CANVAS_HEIGHT), new Vector2(0, height));
        return strip;
    }
}
