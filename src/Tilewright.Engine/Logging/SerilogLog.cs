using System.Globalization;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;
using Serilog.Sinks.SystemConsole.Themes;

namespace Tilewright.Engine;

/// <summary>
/// The game's log: console plus a size-rolled file (tilewright.log, tilewright_001.log, ...).
/// Messages are written as they are: they are never parsed as message templates, so braces in
/// SDK lines stay literal. The file is not buffered, so lines survive a killed process.
/// </summary>
public sealed class SerilogLog : ILog, IDisposable
{
    private const string OutputTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}";
    /// <summary>
    /// The caller's text fills the Message property, so "{x}" in it prints as {x}; the l format
    /// drops the quotes Serilog puts around string values.
    /// </summary>
    private const string MessageTemplate = "{Message:l}";

    private readonly Logger logger;

    public SerilogLog(SerilogLogOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.FileSizeLimitBytes <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.FileSizeLimitBytes, "File size limit must be positive.");
        }

        if (options.RetainedFileCount < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.RetainedFileCount, "At least one log file must be kept.");
        }

        // Information is the lowest level ToSerilog returns, so this floor drops nothing and the
        // filtering is left to each output's own level.
        var configuration = new LoggerConfiguration().MinimumLevel.Information();
        if (options.ConsoleLevel is { } consoleLevel)
        {
            if (options.ConsoleWriter is { } writer)
            {
                configuration.WriteTo.Sink(new TextWriterSink(writer, OutputTemplate), ToSerilog(consoleLevel));
            }
            else
            {
                // Redirected output gets no theme, which keeps colour escape codes out of captured
                // text.
                configuration.WriteTo.Console(
                    restrictedToMinimumLevel: ToSerilog(consoleLevel),
                    outputTemplate: OutputTemplate,
                    formatProvider: CultureInfo.InvariantCulture,
                    theme: Console.IsOutputRedirected ? ConsoleTheme.None : AnsiConsoleTheme.Code);
            }
        }

        if (options.LogDirectory is { } directory)
        {
            Directory.CreateDirectory(directory);
            FilePath = Path.Combine(directory, SerilogLogOptions.FileName);
            // With an infinite interval only size starts a new file, never the date; the defaults
            // keep 5 files of 10 MiB, so about 50 MiB on disk.
            configuration.WriteTo.File(
                FilePath,
                restrictedToMinimumLevel: ToSerilog(options.FileLevel),
                outputTemplate: OutputTemplate,
                formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: options.FileSizeLimitBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: options.RetainedFileCount,
                rollingInterval: RollingInterval.Infinite,
                buffered: false);
        }

        logger = configuration.CreateLogger();
    }

    /// <summary>Path of the current log file, or null when no file is written.</summary>
    public string? FilePath { get; }

    public void Info(string message) => logger.Write(LogEventLevel.Information, MessageTemplate, message);

    public void Warning(string message) => logger.Write(LogEventLevel.Warning, MessageTemplate, message);

    public void Error(string message) => logger.Write(LogEventLevel.Error, MessageTemplate, message);

    /// <summary>Flushes and closes the file; a last flush that fails (a full disk) is lost, not thrown.</summary>
    public void Dispose()
    {
        try
        {
            logger.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere left to write it: what could not be flushed is already reported by the run.
        }
    }

    /// <summary>
    /// An undefined level such as (LogLevel)3 throws here, which makes the constructor fail before
    /// a logger exists.
    /// </summary>
    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, null),
    };

    private sealed class TextWriterSink(TextWriter writer, string outputTemplate) : ILogEventSink
    {
        private readonly MessageTemplateTextFormatter formatter = new(outputTemplate, CultureInfo.InvariantCulture);
        private readonly Lock gate = new();

        /// <summary>
        /// The lock keeps lines from different threads whole, and the flush makes each one readable
        /// in the writer at once. The writer stays open after the log is disposed; closing it is
        /// the caller's job.
        /// </summary>
        public void Emit(LogEvent logEvent)
        {
            lock (gate)
            {
                formatter.Format(logEvent, writer);
                writer.Flush();
            }
        }
    }
}
