using Synapse.Engine;

namespace Synapse.Game.Run;

/// <summary>A run's record: begun when the countdown ends, told of each solved board, ended with the run.</summary>
public abstract partial class RunController
{
    /// <summary>The record of the run being played; null outside a run (and in a runtime that records nothing).</summary>
    public RunRecorder? m_runRecorder;

    /// <summary>
    /// The player's choices that change how this game plays (a switch on its start menu, a setting), as
    /// bits: kept in the run's record so its replay plays under the same ones. None by default.
    /// </summary>
    public virtual uint PlayOptions { get => 0; set { } }

    /// <summary>The best-scores panel's buttons that show a row's kept run.</summary>
    public BestRunButtons? m_bestRunButtons;

    /// <summary>
    /// The countdown has ended and the run begins from a screen its replay can build: the panels stand
    /// where they settle (a slow machine may not have finished sliding them in) and the best scores
    /// are closed (they would cover the board). Then the run gets its own random stream and its recorder.
    /// </summary>
    public void BeginRun()
    {
        m_countdown?.Owner.Get<MenuPanelMove>()?.SettleIn();
        m_startGameMenu?.SettleIn();
        CloseBestScores();
        EndRunRecord(RunOutcome.Left);
        BeginDaily();
        BeginHistoryEntry();
        m_runRecorder = World.Shared.Get<RunRecords>()?.Begin(this);
    }

    /// <summary>The screen goes (the player left for another one) in the middle of a run: its record ends there.</summary>
    protected override void OnDestroy() => EndRunRecord(RunOutcome.Left);

    /// <summary>Ends the run's record; returns the name a finished run's record was kept under, or null.</summary>
    private string? EndRunRecord(RunOutcome outcome)
    {
        if (m_runRecorder is not { } recorder) return null;
        m_runRecorder = null;
        return World.Shared.Get<RunRecords>()?.End(recorder, outcome);
    }
}
