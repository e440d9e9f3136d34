/*
 * Builds the popups of a run once and stores each on the RunController, which is also where their
 * buttons send the player's choices. The modal ones hang under the given root and start hidden;
 * the two board popups are made without a parent and carry their own one-shot animation. No game
 * rule is decided here: a button only calls a controller method, such as buying time, watching the
 * ad or ending the run. The controller's time and energy values are read into captions while
 * building, so they must be set before Build runs.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The popups of a run's time-out: more time, out of energy, after the ad, the shop; and the short-lived board popups.</summary>
public static class RunPopups
{
    /// <summary>
    /// Fills the controller's popup fields, so it has to run before anything uses them. Calling it
    /// again would build a second set and overwrite the references to the first.
    /// </summary>
    public static void Build(Element root, RunController c, Rgba accent)
    {
        c.m_buyMoreTimePopup = BuyMoreTime(root, c, accent);
        c.m_outOfEnergyOptionsPopup = OutOfEnergyOptions(root, c, accent);
        c.m_afterAdPopup = AfterAd(root, c, accent);
        c.m_shopPopup = Shop(root, c, accent);
        c.m_leaveRunPopup = LeaveRun(root, c, accent);
        // The board popups take neither root nor controller: they have no buttons to wire, and
        // they are not attached or hidden here.
        c.m_correctBoardPopup = CorrectBoard();
        c.m_nextBoardPopup = NextBoard(accent);
        // Placed on the score text, which sits 18 below its card's centre.
        c.m_addValueText = RunTemplates.AddValueText(new Vector2(0, Hud.AddValueBelow - 18), accent);
    }

    private static Element BuyMoreTime(Element root, RunController c, Rgba accent)
    {
        // Positions below are offsets from the middle of the card, with y growing downwards, so
        // the title at -270 is near the top and the last button at 200 near the bottom.
        var popup = Widgets.Modal(root, "BuyMoreTimePopup", new Vector2(880, 760));
        // Relies on Widgets.Modal making a child named "Card"; the null-forgiving mark only
        // silences the compiler, so without that child the widget calls below would be handed
        // null.
        var card = popup.FindChild("Card")!;
        Widgets.Label(card, "BuyMoreTimeTitle", "TIME'S UP!", new Vector2(0, -270), new Vector2(800, 100), FontSizes.Title, Palette.Warning, bold: true);
        Widgets.Label(card, "BuyMoreTimeText", $"Keep going with {c.m_moreTimeSeconds} more seconds?", new Vector2(0, -150),
            new Vector2(780, 110), FontSizes.Body, Palette.TextOnDark, wrap: true);
        // Seconds and price are baked into the caption as text here. Changing m_moreTimeSeconds or
        // m_energyValue later would leave the old numbers on the button.
        Widgets.Button(card, "BuyTimeButton", $"+{c.m_moreTimeSeconds} s FOR {c.m_energyValue}", new Vector2(0, 20), new Vector2(640, 140), accent, picture: Pictures.Bolt)
            .Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.BuyTimeWithEnergy());
        // The close tag sits on the button that gives up, so closing this popup through it means
        // CallLostEvent, not a return to the board.
        Widgets.Button(card, "EndRunButton", "NO, END THE RUN", new Vector2(0, 200), new Vector2(640, 130), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CallLostEvent());
        popup.Hide();
        return popup;
    }

    /// <summary>Asked before any way out of a run throws its points away.</summary>
    private static Element LeaveRun(Element root, RunController c, Rgba accent)
    {
        var popup = Widgets.Modal(root, LeaveRunPopupName, new Vector2(860, 620));
        var card = popup.FindChild("Card")!;
        Widgets.Label(card, "LeaveRunTitle", "LEAVE THIS RUN?", new Vector2(0, -200), new Vector2(780, 90), FontSizes.Heading, Palette.Warning, bold: true);
        Widgets.Label(card, "LeaveRunText", "Its points will be lost.", new Vector2(0, -90), new Vector2(760, 80), FontSizes.Body, Palette.TextOnDark, wrap: true);
        // Here the close tag is on STAY, the choice that keeps the points; LEAVE goes untagged so
        // that the tag never points at the losing choice.
        Widgets.Button(card, StayButtonName, "STAY", new Vector2(0, 70), new Vector2(600, 140), accent, picture: Pictures.Play)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.StayInRun());
        Widgets.Button(card, LeaveButtonName, "LEAVE", new Vector2(0, 230), new Vector2(600, 120), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.LeaveAskedRun());
        popup.Hide();
        return popup;
    }

    /// <summary>
    /// These names are public so that other code can find the elements without repeating the
    /// strings. Constants are copied into the assemblies that use them, so those need rebuilding if
    /// a value changes.
    /// </summary>
    public const string LeaveRunPopupName = "LeaveRunPopup";
    public const string StayButtonName = "StayInRunButton";
    public const string LeaveButtonName = "LeaveRunButton";

    /// <summary>
    /// Offers the two ways on without enough energy, the ad or the shop, plus a tagged way back.
    /// Title and ad caption come from Popup's shared constants, so a wording change there shows
    /// here too.
    /// </summary>
    private static Element OutOfEnergyOptions(Element root, RunController c, Rgba accent)
    {
        var popup = Widgets.Modal(root, "OutOfEnergyOptionsPopup", new Vector2(880, 820));
        var card = popup.FindChild("Card")!;
        Widgets.Label(card, "OutOfEnergyTitle", Popup.OutOfEnergyTitle, new Vector2(0, -300), new Vector2(800, 90), FontSizes.Heading, Palette.Warning, bold: true);
        Widgets.Label(card, "OutOfEnergyText", "Watch a short ad for the extra time, or get energy in the shop.", new Vector2(0, -180),
            new Vector2(780, 120), FontSizes.Body, Palette.TextOnDark, wrap: true);
        Widgets.Button(card, "WatchAdButton", Popup.WatchAdCaption, new Vector2(0, -10), new Vector2(640, 130), accent, picture: Pictures.Film)
            .Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.WatchAdButton());
        Widgets.Button(card, "ShopButton", "SHOP", new Vector2(0, 150), new Vector2(640, 130), Palette.SurfaceRaised, textColor: Palette.TextOnDark, picture: Pictures.Cart)
            .Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.ShopPopup());
        Widgets.Button(card, "CloseOutOfEnergyOptionsButton", "BACK", new Vector2(0, 300), new Vector2(640, 110), Palette.Surface, textColor: Palette.TextMuted)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CloseOutOfEnergyPopup());
        popup.Hide();
        return popup;
    }

    private static Element AfterAd(Element root, RunController c, Rgba accent)
    {
        var popup = Widgets.Modal(root, "AfterAdPopup", new Vector2(860, 600));
        var card = popup.FindChild("Card")!;
        Widgets.Label(card, "AfterAdTitle", "THANKS FOR WATCHING", new Vector2(0, -190), new Vector2(800, 90), FontSizes.Heading, Palette.Success, bold: true);
        // Uses the same m_moreTimeSeconds as the time-out popup, so the promise and the thanks
        // name the same amount.
        Widgets.Label(card, "AfterAdText", $"You get {c.m_moreTimeSeconds} more seconds.", new Vector2(0, -70), new Vector2(760, 100), FontSizes.Body, Palette.TextOnDark, wrap: true);
        Widgets.Button(card, "CloseAfterAdButton", "CONTINUE", new Vector2(0, 130), new Vector2(600, 140), accent, picture: Pictures.Play)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CloseAfterAdPopup());
        popup.Hide();
        return popup;
    }

    /// <summary>The price, said where the packs are offered: the desktop's store is a stand-in that takes no money.</summary>
    public const string StorePriceNote = "Test store: every pack is free.";

    private static Element Shop(Element root, RunController c, Rgba accent)
    {
        var popup = Widgets.Modal(root, "ShopPopup", new Vector2(900, 1000));
        var card = popup.FindChild("Card")!;
        Widgets.Label(card, "ShopTitle", "ENERGY SHOP", new Vector2(0, -400), new Vector2(800, 100), FontSizes.Title, accent, bold: true);
        Widgets.Label(card, "ShopPrice", StorePriceNote, new Vector2(0, -320), new Vector2(800, 60), FontSizes.Small, Palette.TextMuted);
        (string Name, string Caption, PurchaseType Type)[] packs =
        [
            ("Pack50", "BUY 50 ENERGY", PurchaseType.energy50),
            ("Pack150", "BUY 150 ENERGY", PurchaseType.energy150),
            ("Pack1000", "BUY 1000 ENERGY", PurchaseType.energy1000),
        ];
        for (var i = 0; i < packs.Length; i++)
        {
            // Rows are 170 apart and 140 high, leaving gaps of 30: the three packs land at -220,
            // -50 and 120. A fourth would land at 290 and run into the close button at 360, so the
            // card would need a new layout.
            var b = Widgets.Button(card, packs[i].Name, packs[i].Caption, new Vector2(0, -220 + i * 170), new Vector2(680, 140), accent, picture: Pictures.Bolt);
            // The pack's type travels on the button itself, because BuyClicked below is called
            // without saying which pack was pressed.
            PurchaseButton.Attach(b, packs[i].Type);
            b.Require<Button>().OnClick.Add(c, static x => x.BuyClicked());
        }
        Widgets.Button(card, "CloseShopButton", "CLOSE", new Vector2(0, 360), new Vector2(600, 120), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CloseShopPopup());
        popup.Hide();
        return popup;
    }

    /// <summary>Pops in over the board when it is solved and leaves by itself.</summary>
    private static Element CorrectBoard()
    {
        // Built as a bare Element rather than a modal, so it brings no card and no close button.
        var popup = new Element("CorrectBoardPopup") { Size = new Vector2(560, 160), Position = new Vector2(0, -40) };
        popup.Add(new Image { Color = Palette.Success, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Label(popup, "CorrectText", "CORRECT!", new Vector2(30, 0), new Vector2(440, 120), FontSizes.Heading, Palette.TextOnLight, bold: true);
        Widgets.Node(popup, "CorrectCheck", new Vector2(-200, 0), new Vector2(80, 80))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Check, PictureColor = Palette.TextOnLight });
        // The 0.9 seconds appear three times, as clip length, as the total for the fade and as
        // m_lifetime, and must change together or the popup is cut off early or lingers after
        // fading. The name "Pop" must also match m_clip.
        popup.Add(new Animator().Clip("Pop", 0.9f, PopAndLeave(0.9f)));
        popup.Add(new OneShotEffect { m_clip = "Pop", m_lifetime = 0.9f });
        return popup;
    }

    public const string NextBoardHintName = "NextBoardHint";

    private static Element NextBoard(Rgba accent)
    {
        var popup = new Element("NextBoardPopup") { Size = new Vector2(760, 200), Position = new Vector2(0, 120) };
        popup.Add(new Image { Color = accent, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Label(popup, "NextBoardText", "LEVEL STAGE COMPLETE!", new Vector2(0, -30), new Vector2(700, 80), FontSizes.Heading, Palette.TextOnLight, bold: true);
        Widgets.Label(popup, NextBoardHintName, "Bigger boards ahead", new Vector2(0, 45), new Vector2(700, 60), FontSizes.Small, Palette.TextOnLight);
        // Clip length and fade total must agree here too: with 2 seconds the fade runs from 1.75
        // to 2. Unlike the popup above, m_lifetime is left at its default.
        popup.Add(new Animator().Clip("Pop", 2f, PopAndLeave(2f)));
        popup.Add(new OneShotEffect { m_clip = "Pop" });
        return popup;
    }

    /// <summary>Scale 0.8 to 1 with a small overshoot, a rest, then a fade over the last quarter second of <paramref name="total"/>.</summary>
    private static AnimEffect PopAndLeave(float total) => (float seconds, ref AnimPose pose) =>
    {
        // Progress of the entrance, 0 to 1 over the first quarter second and then held at 1.
        var k = Math.Clamp(seconds / 0.25f, 0f, 1f);
        // The sine term adds up to 0.06 midway and nothing at either end, so growth is quick at
        // first and then eases: 0.8 at the start, 0.96 at 0.125 s, 1 from 0.25 s on. Multiplying
        // keeps any scale already in the pose.
        pose.Scale *= 0.8f + 0.2f * k + 0.06f * MathF.Sin(k * MathF.PI);
        var fadeStart = total - 0.25f;
        // With a total of 0.9 the fade starts at 0.65, reaches half at 0.775 and zero at 0.9; the
        // clamp holds it there if time runs past the end. A total under 0.5 would start fading
        // before the entrance is over.
        if (seconds > fadeStart) pose.AlphaFactor *= Math.Clamp(1f - (seconds - fadeStart) / 0.25f, 0f, 1f);
    };
}
