using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The best-scores panel's WATCH buttons: a row whose run is kept (see <see cref="RunRecords"/>) can
/// be watched, as it was played. Shown only where the platform can show a run and the row's score has one.
/// </summary>
public sealed class BestRunButtons : Behaviour
{
    public const string ButtonName = "WatchBestRunButton";

    private readonly List<Element> m_buttons = new();
    private readonly string?[] m_runs;

    private BestRunButtons(int rows) => m_runs = new string?[rows];

    /// <summary>A WATCH button at the right end of each row, hidden until <see cref="Refresh"/> finds the row's run.</summary>
    public static BestRunButtons Build(Element panel, IReadOnlyList<Element> rows, RunController c, Rgba accent)
    {
        var buttons = panel.Add(new BestRunButtons(rows.Count));
        for (var i = 0; i < rows.Count; i++)
        {
            var row = i;
            var button = Widgets.Button(rows[i], ButtonName + i, "WATCH", new Vector2(262, 0), new Vector2(216, 84), accent,
                fontSize: FontSizes.Small, picture: Pictures.Play);
            button.Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(buttons, b => b.Watch(row));
            button.Hide();
            buttons.m_buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>Finds the kept run of each row's score in <paramref name="table"/> and shows its button.</summary>
    public void Refresh(MiniGame game, int[] table)
    {
        var records = World.Shared.Get<RunRecords>();
        for (var i = 0; i < m_buttons.Count; i++)
        {
            m_runs[i] = records is { CanWatch: true } && i < table.Length && table[i] >= 0 ? records.KeptRun(game.Screen, table[i])?.Name : null;
            m_buttons[i].SetActive(m_runs[i] is not null);
        }
    }

    private void Watch(int row)
    {
        if (m_runs[row] is { } name) World.Shared.Get<RunRecords>()?.Watch(name);
    }

    protected override bool WantsUpdate => false;
}
