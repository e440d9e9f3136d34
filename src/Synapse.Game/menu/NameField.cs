using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The display name's field (<see cref="NameCard"/> builds it). A tap starts typing: letters, digits and
/// spaces are taken up to <see cref="DisplayName.MaxLength"/>, Backspace takes the last one back, Enter
/// saves and Escape cancels. A name that breaks the rule is not saved and the line says why; a saved one
/// is kept at once and sent through the outbox, and the line follows it until the server has taken or
/// refused it. While typing, every key goes to the field, so a letter that is also a game key (U, R, L)
/// only types.
/// </summary>
public sealed class NameField(ServicesClient client) : Behaviour, IKeyHandler, ITextHandler
{
    public const char Caret = '|';

    public Image? m_frame;
    public Text? m_value;
    public Text? m_status;
    public Element[] m_editControls = [];

    private string m_draft = "";
    private string? m_problem;
    private NameState m_shownState = (NameState)(-1);
    private bool? m_shownReachable;

    public bool IsEditing { get; private set; }

    /// <summary>What is typed so far.</summary>
    public string Draft => m_draft;

    protected override void Awake() => World.Shared.TryRegister(this);

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        // Another tab, or another screen: what was typed and not saved goes.
        if (IsEditing) CancelEditing();
    }

    protected override void OnDestroy() => World.Shared.Remove(this);

    // The line follows the outbox: the server may take or refuse the name while the page is shown.
    protected override void Update(float deltaTime)
    {
        if (!IsEditing && (client.Name != m_shownState || client.Reachable != m_shownReachable)) Show();
    }

    public void BeginEditing()
    {
        if (IsEditing) return;
        IsEditing = true;
        m_draft = client.Identity.Name ?? "";
        m_problem = null;
        Show();
    }

    public void CancelEditing()
    {
        if (!IsEditing) return;
        IsEditing = false;
        m_problem = null;
        Show();
    }

    /// <summary>Keeps the typed name, or says why it cannot be one and goes on typing.</summary>
    public void Save()
    {
        if (!IsEditing) return;
        var name = m_draft.Trim();
        if (client.ChooseName(name) is { } refusal)
        {
            m_problem = char.ToUpperInvariant(refusal[0]) + refusal[1..] + ".";
            Show();
            return;
        }
        IsEditing = false;
        m_problem = null;
        Show();
    }

    public bool OnText(char c)
    {
        if (!IsEditing) return false;
        if (!DisplayName.IsNameCharacter(c)) m_problem = "Only letters, digits and spaces can be used.";
        else if (m_draft.Length >= DisplayName.MaxLength) m_problem = $"A name has at most {DisplayName.MaxLength} characters.";
        else
        {
            m_draft += c;
            m_problem = null;
        }
        Show();
        return true;
    }

    public bool OnKey(Key key)
    {
        if (!IsEditing) return false;
        switch (key)
        {
            case Key.Backspace or Key.Delete when m_draft.Length > 0:
                m_draft = m_draft[..^1];
                m_problem = null;
                Show();
                break;
            case Key.Enter:
                Save();
                break;
        }
        // Digits, the space and letter shortcuts come as typed text as well: as keys they are nobody's.
        return true;
    }

    private void Show()
    {
        m_shownState = client.Name;
        m_shownReachable = client.Reachable;
        foreach (var control in m_editControls) control.SetActive(IsEditing);
        if (m_frame is not null)
        {
            // Typing: a thick warning outline and the caret, not the colour alone.
            m_frame.Outline = IsEditing ? Palette.Warning : Palette.SurfaceOutline;
            m_frame.OutlineWidth = IsEditing ? 6f : 2f;
        }
        if (m_value is not null)
        {
            var name = client.Identity.Name;
            m_value.Value = IsEditing ? m_draft + Caret : name ?? "Tap to choose a name";
            m_value.Color = IsEditing || name is not null ? Palette.TextOnDark : Palette.TextMuted;
        }
        if (m_status is null) return;
        (m_status.Value, m_status.Color) = IsEditing
            ? m_problem is { } problem
                ? ("Not saved: " + problem, Palette.Error)
                : ($"{DisplayName.MinLength} to {DisplayName.MaxLength} letters, digits and spaces. Enter saves, Esc cancels.", Palette.TextMuted)
            : client.Name switch
            {
                NameState.Taken => ("Shown on the leaderboards.", Palette.Success),
                NameState.Waiting when client.Reachable == false => ("Kept here, and sent when the server answers again.", Palette.Warning),
                NameState.Waiting => ("Sending to the server…", Palette.TextMuted),
                NameState.Refused => ($"The server refused \"{client.RefusedName}\": {client.NameRefusal}.", Palette.Error),
                _ => ("The name other players see on the leaderboards.", Palette.TextMuted),
            };
    }
}
