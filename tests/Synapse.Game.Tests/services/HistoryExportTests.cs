/*
 * Checks how finished runs become CSV text and how that text reaches a file. ToCsv is compared
 * with literal lines and Text with single cells, while Export runs through a HistoryManager placed
 * on a headless screen, with a temporary folder and a clock set by hand.
 */
using System.Text;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

public class HistoryExportTests
{
    /// <summary>
    /// The 250 milliseconds show in the record name but not in the time column. The value 61.25 has
    /// a fraction, so a culture's decimal comma would show as a difference.
    /// </summary>
    private static readonly RunSummary s_run = new(new DateTime(2027, 1, 14, 9, 5, 7, 250, DateTimeKind.Utc), "NumbersTab", "Visual", 3, 420,
        415, 12, 61.25, 0, 4, 5, "NumbersTab-20270114-090507250-0420.run", Daily: true) { OpenedStartLevel = true };

    [Fact]
    public void A_run_is_one_line_under_the_header_with_utc_time_and_invariant_numbers()
    {
        // The second row is the same run without a record and with both flags off: a null name
        // becomes an empty cell after the last comma. The last line ends with a line break too.
        Assert.Equal(
            HistoryExport.Header + "\r\n" +
            "2027-01-14T09:05:07Z,NumbersTab,Visual,3,420,415,12,61.25,0,4,5,true,true,NumbersTab-20270114-090507250-0420.run\r\n" +
            "2027-01-14T09:05:07Z,NumbersTab,Visual,3,420,415,12,61.25,0,4,5,false,false,\r\n",
            HistoryExport.ToCsv([s_run, s_run with { RecordName = null, Daily = false, OpenedStartLevel = false }]));
    }

    /// <summary>
    /// A text cell as it reaches the file: quoted when it holds a separator, a quote or a line break,
    /// and never a formula a spreadsheet would run on opening it.
    /// </summary>
    [Theory]
    [InlineData("Ships", "Ships")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("=HYPERLINK(\"http://x\")", "\"'=HYPERLINK(\"\"http://x\"\")\"")]
    [InlineData("+1", "'+1")]
    [InlineData("-2+3", "'-2+3")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("\t=1", "'\t=1")]
    [InlineData("", "")]
    public void A_text_cell_is_quoted_as_the_csv_rules_ask_and_never_a_formula(string text, string cell) =>
        Assert.Equal(cell, HistoryExport.Text(new StringBuilder(), text).ToString());

    [Fact]
    public void The_export_goes_into_the_data_folder_under_the_time_and_never_over_an_earlier_one()
    {
        using var folder = new TempFolder();
        var history = new MemoryRunHistory();
        history.Add(s_run);
        var clock = new ManualDeviceClock { Now = new DateTime(2027, 1, 15, 18, 4, 9) };
        var host = new HeadlessHost(rt => rt.RegisterScreen("Menu",
            root => root.AddChild("HistoryManager").Add(new HistoryManager(history, new FileRepairs(), clock, folder.Path))));
        // The manager belongs to the screen, so the screen is opened and given a frame before the
        // manager is looked up.
        host.Open("Menu").Frames(1);
        var manager = HistoryManager.Of(host.Runtime)!;

        // The clock stands still, so both exports want the same name and the second has to take
        // the suffix -2.
        var first = manager.Export();
        var second = manager.Export();

        Assert.Equal((folder.File("history-20270115-180409.csv"), null), (first.Path, first.Problem));
        Assert.Equal(folder.File("history-20270115-180409-2.csv"), second.Path);
        // The first file is read only after the second export, which shows that it was not
        // overwritten.
        Assert.Equal(HistoryExport.ToCsv([s_run]), File.ReadAllText(first.Path!));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(DurableFile.TempSuffix, StringComparison.Ordinal));
    }
}
