/*
 * Checks how the log routes its lines: Write reaches the sink given at construction but not one
 * added as a report sink, while Report reaches both, in the order of the calls.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class LogReportTests
{
    [Fact]
    public void Diagnostic_lines_pass_a_report_sink_by_and_reports_reach_every_sink()
    {
        var file = new MemoryLogSink();
        var terminal = new MemoryLogSink();
        var log = new GameLog(file);
        log.AddReportSink(terminal);

        log.Write("trigger22");
        log.Report("Kestrune starting");
        log.Report("Preferences file is damaged");

        Assert.Equal(["trigger22", "Kestrune starting", "Preferences file is damaged"], file.Lines);
        Assert.Equal(["Kestrune starting", "Preferences file is damaged"], terminal.Lines);
    }
}
