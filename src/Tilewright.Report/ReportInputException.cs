namespace Tilewright.Report;

/// <summary>A data directory or store the report cannot use; its message is one line for the user.</summary>
public sealed class ReportInputException : Exception
{
    public ReportInputException()
    {
    }

    public ReportInputException(string message)
        : base(message)
    {
    }

    public ReportInputException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
