namespace Dotweave.Engine.Services;

/// <summary>What a directory entry is, looked at without following a symbolic link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Device,
    Pipe,
    Socket,
    Unknown,
}
