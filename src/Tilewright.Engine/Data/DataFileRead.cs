namespace Tilewright.Engine;

/// <summary>The outcome of <see cref="DataFile.ReadBounded"/>: the bytes, nothing (missing), or why not.</summary>
public readonly record struct DataFileRead(byte[]? Bytes, string? Problem)
{
    public static DataFileRead Missing => default;

    public bool IsMissing => Bytes is null && Problem is null;

    internal static DataFileRead Of(byte[] bytes) => new(bytes, null);

    internal static DataFileRead Refused(string problem) => new(null, problem);
}
