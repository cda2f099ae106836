namespace Tilewright.Engine;

/// <summary>What a path of the data directory holds.</summary>
public enum DataFileKind
{
    Missing,
    Regular,
    Folder,
    NamedPipe,
    Device,
    Socket,
    Other,
    Unreadable,
}
