using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The PLAYER tab's name card, with a game-services server: "Your name", the field (tap it to type a
/// new one), and a line saying where the name stands: shown on the leaderboards, kept here until the
/// server answers, or refused with the server's reason. While a name is typed, SAVE (and Enter) keeps
/// it and CANCEL (and Escape) leaves it as it was.
/// </summary>
public static class NameCard
{
    public const float Height = 270f;
    public const string CardName = "NameCard";
    public const string FieldName = "NameField";
    public const string FieldTextName = "NameFieldText";
    public const string StatusName = "NameStatus";
    public const string SaveName = "NameSaveButton";
    public const string CancelName = "NameCancelButton";

    public static NameField Build(Element content, Vector2 position, Vector2 size, ServicesClient client, SceneLoader loader)
    {
        var card = Widgets.Card(content, CardName, position, size);
        var field = new NameField(client);
        Widgets.Label(card, "NameLabel", "Your name", new Vector2(-size.X / 2f + 150, -62), new Vector2(240, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);

        var box = Widgets.Node(card, FieldName, new Vector2(135, -62), new Vector2(650, 116));
        field.m_frame = box.Add(new Image { Color = Palette.SurfaceRaised, Shape = ImageShape.RoundedRectangle, CornerRadius = 20, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
        field.m_value = Widgets.Label(box, FieldTextName, "", new Vector2(0, 0), new Vector2(600, 64), FontSizes.Body, Palette.TextOnDark, bold: true, align: TextAlign.Left).Require<Text>();
        box.Add(new Button()).OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(field, static f => f.BeginEditing());

        field.m_status = Widgets.Label(card, StatusName, "", new Vector2(-150, 66), new Vector2(640, 100), FontSizes.Small, Palette.TextMuted, wrap: true, align: TextAlign.Left).Require<Text>();
        var cancel = Widgets.Button(card, CancelName, "", new Vector2(size.X / 2f - 210, 66), new Vector2(120, 110), Palette.SurfaceRaised,
            picture: Pictures.Cross, textColor: Palette.TextOnDark);
        // The back key cancels the typing, as it closes a card.
        cancel.Tag(Widgets.CloseControlTag);
        cancel.Require<Button>().OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(field, static f => f.CancelEditing());
        var save = Widgets.Button(card, SaveName, "", new Vector2(size.X / 2f - 80, 66), new Vector2(120, 110), Palette.Success, picture: Pictures.Check);
        save.Require<Button>().OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(field, static f => f.Save());
        field.m_editControls = [cancel, save];
        card.Add(field);
        return field;
    }
}
