/*
 * Checks that console output survives a stream that refuses lines: a refused line is dropped and
 * counted, the caller sees no exception, and the count is reported ahead of the next line that
 * gets through.
 */
using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Tests.Platform;

public sealed class ConsoleLinesTests
{
    /// <summary>A stream that refuses every line with <see cref="Failure"/> while it is set.</summary>
    private sealed class RefusingWriter : StringWriter
    {
        public Exception? Failure { get; set; }
        public override void WriteLine(string? value)
        {
            if (Failure is not null) throw Failure;
            base.WriteLine(value);
        }
    }

    public static TheoryData<Exception> Refusals => new()
    {
        new IOException("No space left on device"),
        new UnauthorizedAccessException("Bad file descriptor"),
        new ObjectDisposedException("stderr"),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_lines_are_dropped_counted_and_told_once_when_the_stream_takes_lines_again(Exception refusal)
    {
        // The line ending is fixed to a line feed so that the expected text is the same on every
        // platform.
        var stream = new RefusingWriter { NewLine = "\n", Failure = refusal };
        var lines = new ConsoleLines(() => stream);

        lines.WriteLine("lost one");
        lines.WriteLine("lost two");
        Assert.Equal(2, lines.Lost);
        stream.Failure = null;
        // With two lines lost, this call writes the notice first and then its own line, and sets
        // the count back to 0; the next line therefore carries no notice.
        lines.WriteLine("back");
        lines.WriteLine("again");

        Assert.Equal(0, lines.Lost);
        Assert.Equal("(2 earlier lines could not be written and were dropped)\nback\nagain\n", stream.ToString());
    }

    [Fact]
    public void A_stream_that_cannot_even_be_had_drops_the_line()
    {
        // Here the delegate that supplies the stream throws, before there is anything to write to.
        var lines = new ConsoleLines(() => throw new IOException("Bad file descriptor"));

        lines.WriteLine("lost");

        Assert.Equal(1, lines.Lost);
    }
}
