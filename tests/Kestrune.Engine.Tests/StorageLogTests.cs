/*
 * Checks FileLogSink on real files: lines are flushed as they are written, later runs append, a
 * size cap rotates the file, and a folder that cannot be made turns the sink off without throwing.
 * The caps and error writers are passed to the constructor, which keeps the rotation small and the
 * error output readable by the test.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class StorageLogTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Lines_reach_the_file_at_once_and_append_across_runs()
    {
        string folder = Path.Combine(dir.Path, "state", "kestrune");
        using (var sink = new FileLogSink(folder))
        {
            sink.Write("first");
            // flushed per line: readable while the sink is still open
            using var reader = new StreamReader(new FileStream(sink.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal("first\n", reader.ReadToEnd());
        }
        using (var sink = new FileLogSink(folder)) sink.Write("second");

        Assert.Equal("first\nsecond\n", File.ReadAllText(Path.Combine(folder, "kestrune.log")));
    }

    [Fact]
    public void Passing_the_cap_rotates_once_to_the_numbered_file()
    {
        using var sink = new FileLogSink(dir.Path, maxBytes: 10);
        sink.Write("aaaa");   // 5 bytes
        sink.Write("bbbbb");  // 11 bytes: rotate
        sink.Write("cc");
        sink.Write("ddddddddd"); // 13 bytes: rotate again, replacing the old .1

        // Rotation follows the line that passes the cap, so that line ends the rotated file and
        // the current file starts empty. Only one old file is kept, so the first two lines are
        // gone.
        Assert.Equal("cc\nddddddddd\n", File.ReadAllText(sink.RotatedPath));
        Assert.Equal("", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_turns_the_sink_off_with_one_line_on_stderr()
    {
        // An ordinary file in the parent's place makes creating the folder fail whatever the
        // user's rights.
        File.WriteAllText(dir.File("blocker"), "");
        var errors = new StringWriter();
        using var sink = new FileLogSink(Path.Combine(dir.File("blocker"), "logs"), errorOutput: errors);

        sink.Write("lost quietly");

        Assert.False(sink.IsOpen);
        string[] said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains("kestrune.log", said[0]);
    }
}
