using System.Numerics;
using System.Text;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Profile;

/// <summary>
/// A card that tells the player something went wrong with their files (a title, a few lines and
/// OK). Posted at any time, it waits until the loading screen and any notice before it are gone, so
/// it is never hidden under them; OK removes it. Kept across screen changes until answered.
/// </summary>
public sealed class NoticeCard : Behaviour
{
    public const string HolderName = "Notice";
    public const string CardName = "NoticeCard";
    public const string TitleName = "NoticeTitle";
    public const string TextName = "NoticeText";
    public const string OkButtonName = "NoticeOkButton";

    /// <summary>Characters of a long path per line; the layout breaks lines at spaces only.</summary>
    public const int PathLineLength = 34;

    private const float CardWidth = 940;
    /// <summary>Tall enough for three paragraphs and two paths of a real home folder, three lines each.</summary>
    public const float TallHeight = 1180;
    /// <summary>For a line or two.</summary>
    public const float ShortHeight = 640;
    // From the card's top edge down to the text, and from the text down to the bottom edge.
    private const float AboveText = 290;
    private const float BelowText = 200;

    private Element? m_card;

    /// <summary>
    /// Posts a notice <paramref name="height"/> units high; it shows once nothing covers it and no other
    /// notice is open. Its one button (OK unless <paramref name="button"/> says otherwise) removes it,
    /// then runs <paramref name="then"/>.
    /// </summary>
    public static void Post(Runtime runtime, string title, string text, float height = TallHeight, string button = "OK", Action? then = null)
    {
        var holder = Widgets.Node(runtime.PersistentRoot, HolderName, Vector2.Zero, Vector2.Zero);
        runtime.MakePersistent(holder);
        var notice = holder.Add(new NoticeCard());

        var dim = Widgets.Modal(holder, CardName, new Vector2(CardWidth, height));
        var card = dim.FindChild("Card")!;
        var top = -height / 2f;
        var icon = Widgets.Node(card, "NoticeIcon", new Vector2(0, top + 110), new Vector2(110, 110));
        icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Question, PictureColor = Palette.Warning });
        Widgets.Label(card, TitleName, title, new Vector2(0, top + 230), new Vector2(860, 90),
            FontSizes.Heading, Palette.Warning, bold: true);
        var textHeight = height - AboveText - BelowText;
        Widgets.Label(card, TextName, text, new Vector2(0, top + AboveText + textHeight / 2f), new Vector2(840, textHeight),
            FontSizes.Body, Palette.TextOnDark, wrap: true);
        Widgets.Button(card, OkButtonName, button, new Vector2(0, -top - 110), new Vector2(400, 130), Palette.Success, () =>
        {
            holder.Destroy();
            then?.Invoke();
        }).Tag(Widgets.CloseControlTag);
        notice.m_card = dim;
        // Its holder is the element that comes to the front: the card sits in it.
        dim.Hide();
        CardQueue.Post(runtime, holder, () => dim.Show(), nextFrame: true);
    }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The paragraph that sends the player to the log's file for the details, to end a notice's text
    /// with; empty when the log is kept in no file.
    /// </summary>
    public static string SeeTheLog(ILog log) =>
        log.File is { } file ? "\n\nThe details are in the log:\n" + BreakPath(file) : "";

    /// <summary>
    /// A path on lines of about <see cref="PathLineLength"/> characters, broken after a '/', so the
    /// text wraps inside the card instead of running past its edge.
    /// </summary>
    public static string BreakPath(string path)
    {
        var lines = new StringBuilder(path.Length + 8);
        var lineLength = 0;
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var piece = i == 0 ? parts[i] : "/" + parts[i];
            if (lineLength > 0 && lineLength + piece.Length > PathLineLength)
            {
                lines.Append('\n');
                lineLength = 0;
            }
            lines.Append(piece);
            lineLength += piece.Length;
        }
        return lines.ToString();
    }
}
