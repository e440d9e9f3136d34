/*
 * Checks which rows of the best scores panel offer to show a kept run, and which run a tap hands
 * to the viewer. Open starts a headless game on a stored profile with fixed scores, while each
 * test supplies the archive and the viewer. A row needs both a viewer and a kept run with its game
 * and score.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class BestRunButtonsTests
{
    /// <summary>
    /// Keeps the bytes of each record it is handed, in order, so a test can compare them with those
    /// put in the archive.
    /// </summary>
    private sealed class Viewer : IRunViewer
    {
        public List<byte[]> Shown { get; } = new();

        public bool Watch(byte[] record)
        {
            Shown.Add(record);
            return true;
        }
    }

    private static HeadlessHost Open(IRunArchive runs, IRunViewer? viewer)
    {
        var store = new MemoryPreferenceStore();
        // Saved before the game is installed, so that it starts from these scores. The -1 marks an
        // empty row.
        store.SetString(SaveManager.SaveKey, Helper.Serialize(ScreenStage<GameStage>.ReturningPlayer(d => d.m_kakurasuBestScores = [90, 40, 40, 12, -1])));
        var platform = new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(GameStage.TimeAnswer),
            DeviceClock = new ManualDeviceClock(),
            Runs = runs,
            RunViewer = viewer,
        };
        var host = new HeadlessHost(rt => SynapseGame.Install(rt, platform));
        host.Open("Kakurasu").Advance(4);
        return host;
    }

    [Fact]
    public void A_best_score_whose_run_is_kept_can_be_watched_from_the_best_scores_panel()
    {
        var runs = new MemoryRunArchive();
        runs.Keep("Kakurasu", 40, [4, 0]);
        // Same game and score as the run before; the second byte tells the two apart when the
        // viewer receives one.
        runs.Keep("Kakurasu", 40, [4, 1]);
        runs.Keep("Ships", 90, [9]);
        runs.Keep("Kakurasu", 12, [1, 2]);
        var viewer = new Viewer();
        var host = Open(runs, viewer);

        host.Tap(StartMenuPanel.BestScoresName);

        // 90 was kept for another game only; the empty fifth row has nothing to watch.
        Assert.Equal([false, true, true, true, false], Enumerable.Range(0, 5).Select(i => host.IsShown(BestRunButtons.ButtonName + i)));
        host.Tap(BestRunButtons.ButtonName + 2).Tap(BestRunButtons.ButtonName + 3);
        // The newest of the runs that scored 40.
        Assert.Equal([[4, 1], [1, 2]], viewer.Shown);
    }

    [Fact]
    public void Where_no_run_can_be_shown_no_row_offers_one()
    {
        var runs = new MemoryRunArchive();
        // This run matches the top score of 90, so the first row would offer it if there were a
        // viewer. Only the null viewer keeps it hidden.
        runs.Keep("Kakurasu", 90, [1]);
        var host = Open(runs, viewer: null);

        host.Tap(StartMenuPanel.BestScoresName);

        Assert.All(Enumerable.Range(0, 5), i => Assert.False(host.IsShown(BestRunButtons.ButtonName + i)));
    }
}
