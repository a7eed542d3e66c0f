using System.Text.Json.Serialization;

namespace MahjongTable.RoomServer;

/// <summary>The body of /health: which service this is, its protocol, and how busy it is.</summary>
public sealed record HealthReport(string Service, int Protocol, int Rooms, int Connections);

[JsonSerializable(typeof(HealthReport))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
public sealed partial class HealthJson : JsonSerializerContext;
