using System.Text.Json.Serialization;

namespace Dotweave.Engine.Services.Analytics;

/// <summary>The analytics lines' serializer, written at build time so the shipped native build needs no reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, string?>))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
