using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Warehouse.WarehouseLayout;

namespace Synapse.Game.Games.Warehouse;

/// <summary>Layout of the screen "Warehouse", built top to bottom as the player sees it.</summary>
public static class WarehouseScreen
{
    public const string QuestionBarName = "QuestionBar";
    public const string QuestionTextName = "QuestionText";
    /// <summary>The boxes beside the question, one per kind ("QuestionBox1" …); the one asked about shows.</summary>
    public const string QuestionBoxName = "QuestionBox";
    public const string AnswerName = "AnswerText";
    public const string CountsPanelName = "CurrentBoxes";
    /// <summary>The true counts on the score screen; its numbers are "EndCountsText1" ….</summary>
    public const string EndCountsName = "EndCounts";
    /// <summary>The veil over the answer field and the keypad between questions.</summary>
    public const string KeypadVeilName = "KeypadVeil";
    public const string MachineSoundName = "MachineSound";

    /// <summary>Name of keypad key with this value: "Key0" … "Key9", "KeyDelete", "KeyConfirm".</summary>
    public static string KeyName(int value) => value switch
    {
        AnswerText.m_undoValue => "KeyDelete",
        AnswerText.m_enterValue => "KeyConfirm",
        _ => "Key" + value,
    };

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var c = new Warehouse { m_energyValue = EnergyCost };
        var look = new RunScreenLook
        {
            HasClock = false,
            HasPause = true,
            BoardArea = BoardArea,
            Tutorial = WarehouseTutorial.Steps,
            TutorialPanelY = TutorialPanelY,
        };
        RunScreen.Build(root, c, game, look, area => BuildBoard(area, c));
        SayContinue(root, c);
        c.m_machineSound = root.AddChild(MachineSoundName).Add(new AudioSource { Clip = new SoundClip(Sounds.Hum), Volume = 0.5f });
        c.m_popupWrong = WrongPopup();
        BuildEndCounts(root, c);
    }

    /// <summary>The game area's place, the counts panel, and the question bar with its keypad.</summary>
    private static void BuildBoard(Element area, Warehouse c)
    {
        var accent = CategoryFields.Accent(c.GameCategory);
        var kit = new BoardKit(GameArea.ElementTag);
        c.m_game = GameAreaTemplate.Build();
        c.m_gameParent = Widgets.Node(area, "GameParent", new Vector2(0f, InBoardArea(AreaCenterY)), AreaSize);
        c.m_gameParent.Scale = new Vector2(AreaScale, AreaScale);

        BuildCountsPanel(area, c, kit);
        BuildQuestionBar(area, c, kit, accent);
    }

    private static void BuildCountsPanel(Element area, Warehouse c, BoardKit kit)
    {
        var (panel, texts) = CountsCard(area, CountsPanelName, "", new Vector2(0f, InBoardArea(QuestionBarY)), kit);
        panel.Tag(GameArea.ElementTag);
        c.m_currentBoxes = panel;
        (c.m_currentBoxesText1, c.m_currentBoxesText2, c.m_currentBoxesText3) = (texts[0], texts[1], texts[2]);
        panel.Hide();
    }

    /// <summary>A card of the counts inside, one box and number per colour ("CountsText1" … with <paramref name="prefix"/> before each name).</summary>
    private static (Element Card, Element[] Texts) CountsCard(Element parent, string name, string prefix, Vector2 position, BoardKit kit)
    {
        var panel = Widgets.Card(parent, name, position, CountsPanelSize, Palette.SurfaceRaised);
        kit.Label(panel, prefix + "CountsCaption", "INSIDE:", new Vector2(-380f, 0f), new Vector2(220f, 80f), FontSizes.Body, Palette.TextMuted, bold: true);
        var texts = new Element[BoxTraffic.Colours];
        for (var i = 0; i < BoxTraffic.Colours; i++)
        {
            var x = CountsFirstX + i * CountsPitchX;
            BoxPicture(panel, prefix + "CountsBox" + (i + 1), new Vector2(x - 50f, 0f), CountsBoxSize, i + 1);
            texts[i] = kit.Label(panel, prefix + "CountsText" + (i + 1), "0", new Vector2(x + 40f, 0f), new Vector2(90f, 80f), FontSizes.Heading, Palette.TextOnDark, bold: true);
        }
        return (panel, texts);
    }

    /// <summary>
    /// The true counts on the score screen: the run ended on a wrong count, and the player sees what
    /// was inside. It comes and goes with the score screen, so each of its elements is the score
    /// screen's (the fader fades each element on its own) and none is the game area's.
    /// </summary>
    private static void BuildEndCounts(Element root, Warehouse c)
    {
        var (card, texts) = CountsCard(root, EndCountsName, "End", Widgets.FromTopLeft(540f, EndCountsY), new BoardKit(ScreenTags.ScoresScreenUI));
        c.m_endCountsTexts = texts;
        var fader = root.FindChild("GameFader")?.Get<GameFader>()
            ?? throw new InvalidOperationException("The run screen has no fader to bring the true counts with the score screen.");
        JoinScoreScreen(card, fader.m_nextSceneObjects);
    }

    private static void JoinScoreScreen(Element e, List<Element> scoreScreen)
    {
        e.RemoveTag(GameArea.ElementTag);
        e.Tag(ScreenTags.ScoresScreenUI);
        scoreScreen.Add(e);
        foreach (var child in e.Children) JoinScoreScreen(child, scoreScreen);
    }

    private static void BuildQuestionBar(Element area, Warehouse c, BoardKit kit, Rgba accent)
    {
        // A frame without a picture of its own: its children are the question, the answer and the keys.
        var bar = kit.Node(area, QuestionBarName, Vector2.Zero, Vector2.Zero);
        bar.Add(new AnswerKeys { m_warehouse = c });

        var card = Widgets.Card(bar, "QuestionCard", new Vector2(0f, InBoardArea(QuestionBarY)), QuestionCardSize, Palette.SurfaceRaised);
        card.Tag(GameArea.ElementTag);
        for (var kind = 1; kind <= BoxTraffic.Colours; kind++)
            c.m_boxSprites.Add(BoxPicture(card, QuestionBoxName + kind, new Vector2(QuestionBoxX, 0f), QuestionBoxSize, kind));
        c.m_questionText = kit.Label(card, QuestionTextName, "", new Vector2(QuestionTextX, 0f), QuestionTextSize, FontSizes.Body, Palette.TextOnDark, bold: true);

        var field = Widgets.Card(bar, "AnswerField", new Vector2(0f, InBoardArea(AnswerY)), AnswerFieldSize);
        field.Tag(GameArea.ElementTag);
        c.m_answer = kit.Label(field, AnswerName, "", Vector2.Zero, AnswerFieldSize, FontSizes.Title, accent, bold: true);

        for (var i = 0; i < KeyValues.Length; i++)
        {
            var value = KeyValues[i];
            var position = new Vector2((i % 3 - 1) * KeyPitchX, InBoardArea(FirstKeyRowY) + i / 3 * KeyPitchY);
            var (caption, picture, fill, textColor) = value switch
            {
                AnswerText.m_undoValue => ("", WarehousePictures.Backspace, Palette.SurfaceRaised, Palette.TextOnDark),
                AnswerText.m_enterValue => ("", Pictures.Check, accent, Palette.TextOnLight),
                _ => (value.ToString(), (string?)null, Palette.SurfaceRaised, Palette.TextOnDark),
            };
            var key = Widgets.Button(bar, KeyName(value), caption, position, KeySize, fill, textColor: textColor, fontSize: FontSizes.Heading, picture: picture);
            key.Tag(GameArea.ElementTag);
            var calculator = key.Add(new CalculatorButton { m_value = value, m_warehouse = c });
            key.Require<Button>().OnClick.Add(calculator, static k => k.Press());
            c.m_keys.Add(key);
        }
        // Between questions the field and the keys stay where they are, dimmed under this veil, which takes their taps.
        var veilTop = InBoardArea(AnswerY) - AnswerFieldSize.Y / 2f - VeilMargin;
        var veilBottom = InBoardArea(FirstKeyRowY) + (KeyValues.Length / 3 - 1) * KeyPitchY + KeySize.Y / 2f + VeilMargin;
        var veil = kit.Node(bar, KeypadVeilName, new Vector2(0f, (veilTop + veilBottom) / 2f), new Vector2(QuestionCardSize.X, veilBottom - veilTop));
        veil.Add(new Image { Color = Palette.Dim, Shape = ImageShape.RoundedRectangle, CornerRadius = 24f, BlocksTaps = true });
        c.m_keypadVeil = veil;
        c.m_questionBar = bar;
        bar.Hide();
    }

    /// <summary>A box of a kind as the question and the counts show it: its colour and its mark.</summary>
    private static Element BoxPicture(Element parent, string name, Vector2 position, Vector2 size, int kind)
    {
        var box = Widgets.Node(parent, name, position, size);
        GameAreaTemplate.BoxLook(box, kind);
        return box;
    }

    /// <summary>The offer after a wrong answer is a continue, not more time: its texts say so.</summary>
    private static void SayContinue(Element root, Warehouse c)
    {
        SetText(root, "BuyMoreTimeTitle", "WRONG ANSWER");
        SetText(root, "BuyMoreTimeText", "Continue the run? You will see the true counts for 3 seconds.");
        SetText(root, "BuyTimeButtonText", "CONTINUE FOR " + c.m_energyValue);
        SetText(root, "OutOfEnergyText", "Watch a short ad to continue, or get energy in the shop.");
        SetText(root, "AfterAdText", "You may continue the run.");
        // Unlike the texts above, this one is optional: without the popup, the hint element or its
        // Text, nothing is changed and nothing is thrown.
        if (c.m_nextBoardPopup?.FindChild("NextBoardHint")?.Get<Text>() is { } hint) hint.Value = "The traffic speeds up";
    }

    private static void SetText(Element root, string name, string value)
    {
        // The name may belong to a container, as the Text is searched for in the element's
        // children too. A missing one throws while the screen is being built, so a rename in the
        // run screen shows at once instead of leaving a wrong offer on display.
        var text = root.FindChild(name)?.GetInChildren<Text>()
            ?? throw new InvalidOperationException("The run screen has no text '" + name + "' to say this game's offer.");
        text.Value = value;
    }

    /// <summary>The short note of a wrong answer in the tutorial; it removes itself.</summary>
    private static Element WrongPopup()
    {
        // With no parent yet, the note is placed from the canvas's top-left corner, which is why
        // QuestionBarY is used here without InBoardArea.
        var popup = new Element("PopupWrong") { Size = new Vector2(620f, 150f), Position = Widgets.FromTopLeft(540f, QuestionBarY) };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40f });
        // The text is centred 30 to the right to leave room for the cross on the left.
        Widgets.Label(popup, "WrongText", "NOT QUITE, TRY AGAIN", new Vector2(30f, 0f), new Vector2(520f, 110f), FontSizes.Body, Palette.TextOnLight, bold: true);
        Widgets.Node(popup, "WrongCross", new Vector2(-250f, 0f), new Vector2(70f, 70f))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        popup.Add(new IncorrectPopup());
        return popup;
    }
}
