using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dotweave.Puzzle;

/// <summary>
/// How a level file is read, with its reader written at build time: the shipped native build has
/// no reflection to fall back on.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A misspelt field would otherwise vanish silently and leave its default behind.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    MaxDepth = 16)]
[JsonSerializable(typeof(List<Level?>))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
