/*
 * Checks the in-memory log that tests use to look at what was logged: its order and filters, its
 * no-errors assertion, and writes from several threads.
 */
namespace Tilewright.Engine.Tests.Logging;

public sealed class MemoryLogTests
{
    [Fact]
    public void Records_level_and_text_in_order()
    {
        var log = new MemoryLog();
        log.Info("a");
        log.Error("b");
        log.Warning("c");

        // The expected entries are new objects, so this relies on entries comparing by value.
        Assert.Equal([new(LogLevel.Info, "a"), new(LogLevel.Error, "b"), new(LogLevel.Warning, "c")], log.Entries);
        Assert.Equal(["b"], log.MessagesAt(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Warning, "c"));
        Assert.False(log.Contains(LogLevel.Info, "c"));
    }

    [Fact]
    public void Asserting_no_errors_fails_listing_the_errors_and_passes_on_warnings()
    {
        var log = new MemoryLog();
        log.Warning("only a warning");
        log.AssertNoErrors();

        log.Error("first failure");
        log.Error("second failure");
        // Both messages must appear in the one exception, so the assertion may not stop at the
        // first error.
        var thrown = Assert.Throws<InvalidOperationException>(log.AssertNoErrors);
        Assert.Contains("first failure", thrown.Message, StringComparison.Ordinal);
        Assert.Contains("second failure", thrown.Message, StringComparison.Ordinal);

        log.Clear();
        log.AssertNoErrors();
    }

    [Fact]
    public void Keeps_every_line_written_from_several_threads()
    {
        var log = new MemoryLog();
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 1000; i++)
            {
                log.Info($"{thread}:{i}");
            }
        });

        Assert.Equal(8000, log.Count);
        // Each message is unique by thread and index, giving 8 × 1000 = 8000. The distinct count
        // catches a lost line that a duplicate would hide from the plain count.
        Assert.Equal(8000, log.Entries.Select(e => e.Message).Distinct().Count());
    }
}
